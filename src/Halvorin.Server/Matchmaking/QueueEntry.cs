namespace Halvorin.Server.Matchmaking;

/// <summary>One client waiting for an opponent.</summary>
public sealed class QueueEntry
{
    public QueueEntry(int clientId, string? userId, double rating, double enqueuedAt, int priority)
    {
        ClientId = clientId;
        UserId = userId;
        Rating = rating;
        EnqueuedAt = enqueuedAt;
        Priority = priority;
    }

    /// <summary>The connection's id, unique among the waiting.</summary>
    public int ClientId { get; }

    /// <summary>The signed-in player, or null for a client without a ticket.</summary>
    public string? UserId { get; }

    /// <summary>The duel rating paired on: (mu − 3 sigma) × 40 + 1000.</summary>
    public double Rating { get; }

    /// <summary>Seconds on the queue's clock when this connection's wait began.</summary>
    public double EnqueuedAt { get; }

    /// <summary>How often the client has been turned away with "priority" in this search.</summary>
    public int Priority { get; }

    /// <summary>Set once a practice opponent has been asked for.</summary>
    public bool PracticeAsked { get; set; }

    internal long Sequence { get; set; }

    public override string ToString() => $"client {ClientId} ({UserId ?? "unknown"}, {Rating:0})";
}
