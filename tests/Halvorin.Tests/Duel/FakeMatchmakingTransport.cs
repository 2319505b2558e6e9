/*
 * Stands in for the network between the matchmaking client and its server, with the test acting as
 * the server. The client side calls Start, Connect, Send and ReadMessage; the test calls Accept,
 * TurnAway, SendMatch and SendData, which queue what ReadMessage later hands out one at a time. A
 * connection begins as InitiatedConnect and must be accepted before anything sent on it is
 * recorded. Connections stay listed after they close, so a test can inspect them afterwards.
 */
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;

namespace Halvorin.Tests.Duel;

/// <summary>
/// A matchmaking transport whose server side is the test: it sees every connection and what was sent on it, and
/// answers with status changes and data in the wire's own encodings.
/// </summary>
public sealed class FakeMatchmakingTransport : IMatchmakingTransport
{
    private readonly Queue<MatchmakingMessage> incoming = new();

    public readonly List<Connection> Connections = new();
    public readonly List<string> Shutdowns = new();
    public int Starts;
    public MatchmakingTransportSettings? Settings;

    /// <summary>
    /// Counts connections that are opening or open; closed ones remain in the list but not in this
    /// number.
    /// </summary>
    public int ConnectionsCount => Connections.Count(c => c.Status is MatchmakingConnectionStatus.InitiatedConnect or MatchmakingConnectionStatus.Connected);

    /// <summary>
    /// Throws while no connection exists, so a test first waits for Connections to fill, as
    /// DuelFixture.SearchAndMatch does.
    /// </summary>
    public Connection Last => Connections[^1];

    public void Start(MatchmakingTransportSettings settings)
    {
        Settings = settings;
        Starts++;
    }

    public IMatchmakingConnection Connect(string host, int port)
    {
        var c = new Connection(this, host, port);
        Connections.Add(c);
        return c;
    }

    public IFieldWriter CreateMessage() => new Writer();

    public MatchmakingMessage? ReadMessage() => incoming.Count > 0 ? incoming.Dequeue() : null;

    public void Shutdown(string reason)
    {
        Shutdowns.Add(reason);
        foreach (var c in Connections)
        {
            // The status is set directly, so ClosedWith stays null for connections ended by a
            // shutdown; the reason is kept in Shutdowns.
            if (c.Status != MatchmakingConnectionStatus.Disconnected)
                c.Status = MatchmakingConnectionStatus.Disconnected;
        }
        incoming.Clear();
    }

    /// <summary>The server accepts the connection.</summary>
    public void Accept(Connection c)
    {
        // The status changes at once, before the client has read the message queued below, so a
        // Send in between is already recorded.
        c.Status = MatchmakingConnectionStatus.Connected;
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, c.Status, c, new Reader([])));
    }

    /// <summary>The server closes the connection with a reason.</summary>
    public void TurnAway(Connection c, string reason)
    {
        c.Status = MatchmakingConnectionStatus.Disconnected;
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, c.Status, c,
            new Reader(TurnAwayMessage.WithReason(reason).ToBytes())));
    }

    public void SendMatch(Connection c, string room, bool isTeam1) =>
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.Data, c.Status, c,
            new Reader(new MatchMessage(room, isTeam1).ToBytes())));

    /// <summary>
    /// Takes raw bytes, so a test can deliver a payload that MatchMessage would not produce.
    /// </summary>
    public void SendData(Connection c, byte[] data) =>
        incoming.Enqueue(new MatchmakingMessage(MatchmakingMessageKind.Data, c.Status, c, new Reader(data)));

    public sealed class Connection(FakeMatchmakingTransport owner, string host, int port) : IMatchmakingConnection
    {
        public readonly List<byte[]> Sent = new();
        public string Host { get; } = host;
        public int Port { get; } = port;
        public string? ClosedWith;

        public MatchmakingConnectionStatus Status { get; set; } = MatchmakingConnectionStatus.InitiatedConnect;

        public void Send(IFieldWriter message)
        {
            // A message sent before Accept or after closing is dropped silently. The cast requires
            // a writer that came from CreateMessage.
            if (Status == MatchmakingConnectionStatus.Connected)
                Sent.Add(((Writer)message).Bits.ToArray());
        }

        public void Disconnect(string reason)
        {
            // The first reason wins if the client disconnects twice. No StatusChanged message is
            // queued, unlike when the server turns the connection away.
            ClosedWith ??= reason;
            Status = MatchmakingConnectionStatus.Disconnected;
        }

        public override string ToString() => $"{Host}:{Port} {Status} ({owner.Connections.IndexOf(this)})";
    }

    private sealed class Writer : IFieldWriter
    {
        public readonly BitWriter Bits = new();
        public void WriteBool(bool value) => Bits.WriteBool(value);
        public void WriteByte(byte value) => Bits.WriteByte(value);
        public void WriteInt32(int value) => Bits.WriteInt32(value);
        public void WriteDouble(double value) => Bits.WriteDouble(value);
        public void WriteString(string value) => Bits.WriteString(value);
    }

    private sealed class Reader(byte[] data) : IFieldReader
    {
        private readonly BitReader bits = new(data);
        public int RemainingBits => bits.RemainingBits;
        public bool ReadBool() => bits.ReadBool();
        public byte ReadByte() => bits.ReadByte();
        public int ReadInt32() => bits.ReadInt32();
        public double ReadDouble() => bits.ReadDouble();
        public string ReadString() => bits.ReadString();
    }
}
