/*
 * Pairs the status the game sees with the LiteNetLib peer that carries the traffic. A connection
 * starts without a peer; the transport assigns one once the address is resolved and moves the
 * status on from its callbacks. Sending needs both a peer and the connected status, while
 * disconnecting also works before there is a peer.
 */
using LiteNetLib;

namespace Halvorin.Net.Matchmaking;

/// <summary>One connection of <see cref="LiteNetMatchmakingTransport"/>; its status is set from the network thread.</summary>
internal sealed class LiteNetMatchmakingConnection : IMatchmakingConnection
{
    private readonly LiteNetMatchmakingTransport owner;
    private volatile NetPeer? peer;
    /// <summary>
    /// Held as an int because Volatile has no overload for enums.
    /// </summary>
    private int status = (int)MatchmakingConnectionStatus.InitiatedConnect;

    public LiteNetMatchmakingConnection(LiteNetMatchmakingTransport owner) => this.owner = owner;

    public MatchmakingConnectionStatus Status => (MatchmakingConnectionStatus)Volatile.Read(ref status);

    internal NetPeer? Peer
    {
        get => peer;
        set => peer = value;
    }

    internal string? PendingDisconnect { get; private set; }

    internal void SetStatus(MatchmakingConnectionStatus value) => Volatile.Write(ref status, (int)value);

    public void Send(IFieldWriter message)
    {
        if (message is not BitWriter writer)
            throw new ArgumentException("Messages come from this transport's CreateMessage.", nameof(message));
        if (Status != MatchmakingConnectionStatus.Connected || peer is not { } target)
            return;
        target.Send(writer.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
        owner.Flush();
    }

    public void Disconnect(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        var current = Status;
        if (current is MatchmakingConnectionStatus.Disconnected or MatchmakingConnectionStatus.Disconnecting)
            return;
        SetStatus(MatchmakingConnectionStatus.Disconnecting);
        // Stored before the peer is closed, so the transport's disconnect callback reports this
        // reason instead of the library's cause. With no peer yet, the transport's connect task
        // picks it up after the lookup.
        PendingDisconnect = reason;
        if (peer is { } target)
        {
            target.Disconnect(TurnAwayMessage.WithReason(reason).ToBytes());
            owner.Flush();
        }
    }
}
