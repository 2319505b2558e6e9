using System.Collections.Concurrent;
using Halvorin.Net.Transport;

namespace Halvorin.Net.Matchmaking;

/// <summary>
/// The matchmaking transport on a network (LiteNetLib, or memory in tests). The network's threads only queue
/// status changes and data; the game reads them with <see cref="ReadMessage"/>. A connection that ends reports a
/// status byte and the reason: the server's when it sent one, the client's own on a local close, else the
/// transport's cause.
/// </summary>
public sealed class NetMatchmakingTransport : IMatchmakingTransport
{
    private readonly INetwork network;
    private readonly ConcurrentQueue<MatchmakingMessage> incoming = new();
    private readonly List<NetMatchmakingConnection> connections = new();
    private IClientTransport? client;
    private MatchmakingTransportSettings settings = MatchmakingTransportSettings.Duel;

    public NetMatchmakingTransport(INetwork? network = null) => this.network = network ?? LiteNetNetwork.Instance;

    public int ConnectionsCount
    {
        get
        {
            lock (connections)
                return connections.Count(c => c.Status != MatchmakingConnectionStatus.Disconnected);
        }
    }

    public void Start(MatchmakingTransportSettings transportSettings)
    {
        ArgumentNullException.ThrowIfNull(transportSettings);
        if (client is not null)
            return;
        settings = transportSettings;
        client = network.CreateClient(new ClientSettings((int)(settings.ConnectionTimeout * 1000), (int)(settings.PingInterval * 1000)));
    }

    public IMatchmakingConnection Connect(string host, int port)
    {
        var connection = new NetMatchmakingConnection(this);
        lock (connections)
            connections.Add(connection);
        var current = client;
        if (current is null || string.IsNullOrWhiteSpace(host) || port is <= 0 or > 65535)
        {
            Ended(connection, "unreachable");
            return connection;
        }
        connection.Connection = current.Connect(host, port, settings.AppIdentifier, connection);
        return connection;
    }

    public IFieldWriter CreateMessage() => new BitWriter(32);

    public MatchmakingMessage? ReadMessage() => incoming.TryDequeue(out var message) ? message : null;

    public void Shutdown(string reason)
    {
        var current = client;
        client = null;
        List<NetMatchmakingConnection> open;
        lock (connections)
        {
            open = connections.ToList();
            connections.Clear();
        }
        // A close may report back at once on this thread, so the list is copied first.
        foreach (var connection in open)
            connection.Disconnect(reason);
        current?.Stop(sayGoodbye: true);
        incoming.Clear();
    }

    internal void Flush() => client?.Flush();

    /// <summary>Stops without a word to the server, as a crashed or unplugged client would (tests and the load tool).</summary>
    internal void Vanish()
    {
        var current = client;
        client = null;
        current?.Stop(sayGoodbye: false);
        incoming.Clear();
    }

    internal void Raise(MatchmakingMessage message) => incoming.Enqueue(message);

    internal void Ended(NetMatchmakingConnection connection, string reason)
    {
        if (connection.Status == MatchmakingConnectionStatus.Disconnected)
            return;
        connection.SetStatus(MatchmakingConnectionStatus.Disconnected);
        lock (connections)
            connections.Remove(connection);
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, MatchmakingConnectionStatus.Disconnected,
            connection, new BitReader(TurnAwayMessage.WithReason(reason).ToBytes())));
    }
}
