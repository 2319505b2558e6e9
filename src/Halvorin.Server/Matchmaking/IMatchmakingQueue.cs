namespace Halvorin.Server.Matchmaking;

/// <summary>The clients waiting to be paired, and the pairing rule.</summary>
public interface IMatchmakingQueue
{
    int Count { get; }

    IEnumerable<QueueEntry> Waiting { get; }

    /// <summary>Adds a client and pairs it at once when an allowed opponent waits; returns that opponent (already removed) or null.</summary>
    QueueEntry? Add(QueueEntry entry, double now);

    bool Remove(int clientId);

    QueueEntry? Find(int clientId);

    /// <summary>Pairs everyone whose allowed gap has widened enough since the last sweep.</summary>
    void Sweep(double now, List<(QueueEntry First, QueueEntry Second)> pairs);
}
