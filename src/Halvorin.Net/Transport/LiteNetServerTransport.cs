using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Halvorin.Net.Transport;

/// <summary>
/// A listening port on LiteNetLib, on one socket or several sharing the port, each run by a loop of our own
/// (<see cref="LiteNetListenerLoop"/>): a send flushes only its own connection instead of waking a walk over every
/// peer. On Linux the kernel spreads clients over sockets bound with SO_REUSEPORT by their address and port, and
/// each client stays on its socket.
/// </summary>
internal sealed class LiteNetServerTransport : IServerTransport
{
    private const int MaxListeners = 64;
    private const int PacketPoolSize = 4096;
    private readonly ListenSettings settings;
    private readonly IConnectionHandler handler;
    private readonly ConcurrentDictionary<NetPeer, LiteNetConnection> connections = new(ReferenceEqualityComparer.Instance);
    private LiteNetListenerLoop[] loops = [];

    private LiteNetServerTransport(ListenSettings settings, IConnectionHandler handler)
    {
        this.settings = settings;
        this.handler = handler;
    }

    public int Port => loops.Length > 0 ? loops[0].Manager.LocalPort : 0;

    public int Listeners => loops.Length;

    public int ConnectionCount => connections.Count;

    public bool IsRunning => loops.Length > 0 && loops.All(l => l.IsRunning);

    public static LiteNetServerTransport Start(ListenSettings settings, IConnectionHandler handler)
    {
        var transport = new LiteNetServerTransport(settings, handler);
        transport.Open();
        return transport;
    }

    private void Open()
    {
        int count = Math.Clamp(settings.Listeners, 1, MaxListeners);
        int port = settings.Port;
        var address = settings.Address;
        if (count > 1 && port != 0)
            EnsurePortFree(address, port);
        var started = new List<LiteNetListenerLoop>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var loop = NewLoop(i, reuse: count > 1);
                if (!loop.Start(address, port, i))
                {
                    if (i == 0)
                        throw new InvalidOperationException($"{address}:{port} (UDP) cannot be opened.");
                    // A system that will not share the port still serves everybody on the sockets it has.
                    settings.Log?.Invoke($"a further socket on port {port} could not be opened; serving with {i}");
                    break;
                }
                started.Add(loop);
                port = loop.Manager.LocalPort;
            }
        }
        catch
        {
            foreach (var loop in started)
                loop.Stop(sayGoodbye: false);
            throw;
        }
        loops = started.ToArray();
    }

    private LiteNetListenerLoop NewLoop(int index, bool reuse)
    {
        var listener = new EventBasedNetListener();
        var loop = new LiteNetListenerLoop(listener, settings.PacketLayer, _ => Flush(), settings.Log);
        var manager = loop.Manager;
        manager.UnsyncedEvents = true;
        manager.AutoRecycle = true;
        manager.IPv6Enabled = false;
        manager.DisconnectTimeout = settings.DisconnectTimeoutMs;
        manager.PingInterval = 1000;
        manager.UpdateTime = settings.TickMs;
        // Datagrams read while thousands of reliable ones wait for their acknowledgement: a pool too small for a
        // burst hands out new buffers, and the collections they cost stall the readers into the next burst.
        manager.PacketPoolSize = PacketPoolSize;
        manager.UnconnectedMessagesEnabled = settings.AnswerPings;
        manager.ReuseAddress = reuse;
        listener.ConnectionRequestEvent += request =>
        {
            var address = request.RemoteEndPoint.Address;
            if (connections.Count >= settings.MaxConnections)
            {
                settings.Note?.Invoke("refused", "connections (the server is full)", address, request.RemoteEndPoint.ToString());
                request.Reject();
                return;
            }
            if (settings.Admit is { } admit && !admit(address))
            {
                settings.Note?.Invoke("refused", "connections over the per-address cap", address, request.RemoteEndPoint.ToString());
                request.Reject();
                return;
            }
            // Counted until the peer disconnects; a request with the wrong key never becomes one.
            if (request.AcceptIfKey(settings.Key) is null)
                settings.Released?.Invoke(address);
        };
        listener.PeerConnectedEvent += peer =>
        {
            var connection = new LiteNetConnection(peer, index, loop);
            connections[peer] = connection;
            handler.Connected(connection);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!connections.TryRemove(peer, out var connection))
                return;
            settings.Released?.Invoke(peer.Address);
            var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.GetRemainingBytesSpan() : default;
            handler.Closed(connection, info.Reason.ToString(), data);
        };
        listener.NetworkReceiveEvent += (peer, packet, channel, method) =>
        {
            if (!connections.TryGetValue(peer, out var connection))
                return;
            handler.Received(connection, packet.GetRemainingBytesSpan());
            // The sender's acknowledgement goes out with the replies, not at the next tick (its resend timer runs).
            loop.Queue(connection);
        };
        listener.NetworkErrorEvent += (endPoint, error) =>
        {
            if (settings.Note is { } note)
                note("noted", "network errors", endPoint?.Address, $"{error} from {endPoint}");
            else
                settings.Log?.Invoke($"network error {error} from {endPoint}");
        };
        if (settings.AnswerPings)
            listener.NetworkReceiveUnconnectedEvent += (endPoint, packet, type) => AnswerPing(manager, endPoint, packet, type);
        return loop;
    }

    /// <summary>An unconnected ping holding the key is answered, so a game can tell whether a server is here before connecting.</summary>
    private void AnswerPing(NetManager manager, IPEndPoint endPoint, NetPacketReader packet, UnconnectedMessageType type)
    {
        if (type == UnconnectedMessageType.BasicMessage && packet.AvailableBytes == settings.Key.Length
            && Encoding.ASCII.GetString(packet.GetRemainingBytesSpan()) == settings.Key)
            manager.SendUnconnectedMessage(Encoding.ASCII.GetBytes(settings.Key), endPoint);
    }

    /// <summary>Shared sockets would quietly split a port with another server: make sure nobody holds it first.</summary>
    private static void EnsurePortFree(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"{address}:{port} (UDP): {e.Message}", e);
        }
    }

    /// <summary>Sends what the connections queued, each connection on its own; a busy socket sends its queue itself.</summary>
    public void Flush()
    {
        foreach (var loop in loops)
            loop.Flush();
    }

    public void Stop(bool sayGoodbye)
    {
        foreach (var loop in loops)
            loop.Stop(sayGoodbye);
    }

    public void Dispose() => Stop(sayGoodbye: true);
}
