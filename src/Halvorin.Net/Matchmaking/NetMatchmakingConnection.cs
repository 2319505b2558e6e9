/*
 * Turns network callbacks for one matchmaking connection into messages queued on the owning
 * transport, and passes the game's sends and closes to the network. Status starts at
 * InitiatedConnect and is shared between threads through volatile access. Local and remote closes
 * both finish in owner.Ended, which reports nothing once the status is Disconnected.
 */
using Halvorin.Net.Transport;

namespace Halvorin.Net.Matchmaking;

/// <summary>One connection of <see cref="NetMatchmakingTransport"/>; its status is set from the network thread.</summary>
internal sealed class NetMatchmakingConnection : IMatchmakingConnection, IConnectionHandler
{
    private readonly NetMatchmakingTransport owner;
    private int status = (int)MatchmakingConnectionStatus.InitiatedConnect;

    public NetMatchmakingConnection(NetMatchmakingTransport owner) => this.owner = owner;

    public MatchmakingConnectionStatus Status => (MatchmakingConnectionStatus)Volatile.Read(ref status);

    /// <summary>
    /// Null until the transport's Connect call returns, and for good when it rejects the host or
    /// port.
    /// </summary>
    internal IConnection? Connection { get; set; }

    internal void SetStatus(MatchmakingConnectionStatus value) => Volatile.Write(ref status, (int)value);

    public void Send(IFieldWriter message)
    {
        if (message is not BitWriter writer)
            throw new ArgumentException("Messages come from this transport's CreateMessage.", nameof(message));
        // A message sent before Connected or after closing began is dropped silently, not queued.
        if (Status != MatchmakingConnectionStatus.Connected || Connection is not { } target)
            return;
        target.Send(writer.WrittenSpan);
        owner.Flush();
    }

    /// <summary>Closes with the reason; the game then reads its own reason, as the server's would be read.</summary>
    public void Disconnect(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        var current = Status;
        if (current is MatchmakingConnectionStatus.Disconnected or MatchmakingConnectionStatus.Disconnecting)
            return;
        // Set before Close, so sends and repeated Disconnect calls stop while closing.
        SetStatus(MatchmakingConnectionStatus.Disconnecting);
        Connection?.Close(TurnAwayMessage.WithReason(reason).ToBytes());
        owner.Flush();
        // Adds no second message if Close already reported back through Closed.
        owner.Ended(this, reason);
    }

    void IConnectionHandler.Connected(IConnection connection)
    {
        // A connect completing after a local Disconnect must not revive the connection.
        if (Status != MatchmakingConnectionStatus.InitiatedConnect)
            return;
        SetStatus(MatchmakingConnectionStatus.Connected);
        owner.Raise(new MatchmakingMessage(MatchmakingMessageKind.StatusChanged, MatchmakingConnectionStatus.Connected, this, new BitReader([])));
    }

    /// <summary>
    /// The span cannot outlive this call, but the queued reader does, hence the copy.
    /// </summary>
    void IConnectionHandler.Received(IConnection connection, ReadOnlySpan<byte> message) =>
        owner.Raise(new MatchmakingMessage(MatchmakingMessageKind.Data, Status, this, new BitReader(message.ToArray())));

    void IConnectionHandler.Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason)
    {
        // The server's reason when it sent one, else the transport's cause.
        string why = reason.Length > 0 && TurnAwayMessage.TryRead(reason.ToArray(), out var turnAway, out _) ? turnAway.Reason : cause;
        owner.Ended(this, why);
    }
}
