/*
 * Connects the game's main thread to LiteNetLib's threads through one queue. Connect returns at
 * once and finishes on a pool task, which looks up the host, asks the library for a peer and files
 * it in the peer map. Library callbacks find their connection in that map, update its status and
 * queue a message for ReadMessage. Failed connects and closed peers both finish in Ended, which
 * takes the connection off the list and queues its last message. Start has to come before Connect,
 * or the connection ends as unreachable.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Halvorin.Net.Matchmaking;

/// <summary>
/// The matchmaking transport on LiteNetLib. The library's threads only queue status changes and data; the game
/// reads them with <see cref="ReadMessage"/>. A connection that ends reports a status byte and the reason: the
/// server's when it sent one, the client's own on a local close, else the library's cause.
/// </summary>
public sealed class LiteNetMatchmakingTransport : IMatchmakingTransport
{
    private readonly ConcurrentQueue<MatchmakingMessage> incoming = new();
    /// <summary>
    /// An entry lasts from the peer's creation until its disconnect or a shutdown; callbacks for a
    /// peer without one are ignored.
    /// </summary>
    private readonly ConcurrentDictionary<NetPeer, LiteNetMatchmakingConnection> byPeer = new();
    /// <summary>
    /// A plain list reached from several threads, so each access locks the list itself.
    /// </summary>
    private readonly List<LiteNetMatchmakingConnection> connections = new();
    private NetManager? manager;
    private MatchmakingTransportSettings settings = MatchmakingTransportSettings.Duel;

    public int ConnectionsCount
    {
        get
        {
            // Ended sets the status before it removes the entry, so a connection caught between
            // the two steps is already left out of the count.
            lock (connections)
                return connections.Count(c => c.Status != MatchmakingConnectionStatus.Disconnected);
        }
    }

    public void Start(MatchmakingTransportSettings transportSettings)
    {
        ArgumentNullException.ThrowIfNull(transportSettings);
        // While a client is running, a second start changes nothing, its settings included.
        if (manager is not null)
            return;
        settings = transportSettings;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        // UnsyncedEvents raises the callbacks on the library's own threads, so nothing has to poll
        // for them. The library takes milliseconds and the settings hold seconds: 1.5 becomes
        // 1500.
        var started = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)(settings.ConnectionTimeout * 1000),
            PingInterval = (int)(settings.PingInterval * 1000),
        };
        if (!started.Start())
            throw new SocketException((int)SocketError.AddressNotAvailable);
        // Assigned only after a successful start, so a failed one leaves the field null and Start
        // can be tried again.
        manager = started;
    }

    public IMatchmakingConnection Connect(string host, int port)
    {
        var connection = new LiteNetMatchmakingConnection(this);
        lock (connections)
            connections.Add(connection);
        // The task below keeps using this manager even if Shutdown clears the field meanwhile.
        var current = manager;
        if (current is null || string.IsNullOrWhiteSpace(host) || port is <= 0 or > 65535)
        {
            // The caller still gets a connection object; the failure reaches it as a queued status
            // change, like a time-out would.
            Ended(connection, "unreachable");
            return connection;
        }
        // Name lookups block: they run off the main thread, and a name that does not resolve ends the connection.
        _ = Task.Run(() =>
        {
            try
            {
                // A literal address skips the lookup. First throws InvalidOperationException when
                // the name has no IPv4 address, and the catch below turns that into "unreachable".
                var address = IPAddress.TryParse(host, out var literal)
                    ? literal
                    : Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
                // Disconnect may have been called during the lookup. No peer exists then, so no
                // callback will come and the connection has to be ended here.
                if (connection.Status != MatchmakingConnectionStatus.InitiatedConnect)
                {
                    Ended(connection, connection.PendingDisconnect ?? "closed");
                    return;
                }
                var peer = current.Connect(new IPEndPoint(address, port), settings.AppIdentifier);
                if (peer is null)
                {
                    Ended(connection, "unreachable");
                    return;
                }
                connection.Peer = peer;
                byPeer[peer] = connection;
                current.TriggerUpdate();
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
            {
                Ended(connection, "unreachable");
            }
        });
        return connection;
    }

    public IFieldWriter CreateMessage() => new BitWriter(32);

    public MatchmakingMessage? ReadMessage() => incoming.TryDequeue(out var message) ? message : null;

    public void Shutdown(string reason)
    {
        var current = manager;
        // Cleared first, so Flush does nothing during the closes below; Stop sends the disconnect
        // messages.
        manager = null;
        List<LiteNetMatchmakingConnection> open;
        lock (connections)
        {
            open = connections.ToList();
            connections.Clear();
        }
        // A close may report back at once on this thread, so the list is copied first.
        foreach (var connection in open)
            connection.Disconnect(reason);
        current?.Stop(sendDisconnectMessages: true);
        byPeer.Clear();
        incoming.Clear();
    }

    internal void Flush() => manager?.TriggerUpdate();

    /// <summary>Stops without a word to the server, as a crashed or unplugged client would (tests and the load tool).</summary>
    internal void Vanish()
    {
        var current = manager;
        manager = null;
        current?.Stop(sendDisconnectMessages: false);
        incoming.Clear();
    }

    private void OnConnected(NetPeer peer)
    {
        if (!byPeer.TryGetValue(peer, out var connection))
            return;
        // A connection the game has begun to close stays closing, and no connected message is
        // queued for it.
        if (connection.Status != MatchmakingConnectionStatus.InitiatedConnect)
            return;
        connection.SetStatus(MatchmakingConnectionStatus.Connected);
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, MatchmakingConnectionStatus.Connected,
            connection, new BitReader([])));
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!byPeer.TryRemove(peer, out var connection))
            return;
        string reason = connection.PendingDisconnect ?? info.Reason.ToString();
        // The server's bytes are read only when the game did not close the connection itself. If
        // they are missing or unreadable, the library's cause stays, for example "Timeout".
        if (connection.PendingDisconnect is null && info.AdditionalData is { AvailableBytes: > 0 } data
            && TurnAwayMessage.TryRead(data.GetRemainingBytes(), out var turnAway, out _))
            reason = turnAway.Reason;
        Ended(connection, reason);
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (!byPeer.TryGetValue(peer, out var connection))
            return;
        // The remaining bytes are copied out because AutoRecycle takes the packet back after this
        // callback, while the reader waits in the queue.
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.Data, connection.Status, connection,
            new BitReader(packet.GetRemainingBytes())));
    }

    private void Ended(LiteNetMatchmakingConnection connection, string reason)
    {
        // An ended connection gets no second closing message.
        if (connection.Status == MatchmakingConnectionStatus.Disconnected)
            return;
        connection.SetStatus(MatchmakingConnectionStatus.Disconnected);
        lock (connections)
            connections.Remove(connection);
        // The reason is packed as a turn-away message whatever its source, so the game decodes
        // local and server closes the same way.
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, MatchmakingConnectionStatus.Disconnected,
            connection, new BitReader(TurnAwayMessage.WithReason(reason).ToBytes())));
    }
}
