namespace Halvorin.Server.Matchmaking;

/// <summary>
/// Pairs by duel rating. Two clients may meet when their ratings differ by no more than the wider of their allowed
/// gaps; a gap starts at <see cref="BaseGap"/> and widens by <see cref="GapPerSecond"/> each second waited, and each
/// "priority" turn-away counts as <see cref="PriorityCredit"/> seconds already waited, so a re-queued client is ahead.
/// Among allowed opponents the nearest rating wins. Not thread-safe: the server holds its lock.
/// </summary>
public sealed class MatchmakingQueue : IMatchmakingQueue
{
    public const double BaseGap = 100;
    public const double GapPerSecond = 50;
    public const double PriorityCredit = 20;

    private readonly SortedSet<QueueEntry> byRating = new(Comparer<QueueEntry>.Create(Compare));
    private readonly Dictionary<int, QueueEntry> byClient = new();
    private readonly List<QueueEntry> sweepBuffer = new();
    private long sequence;

    public int Count => byClient.Count;

    public IEnumerable<QueueEntry> Waiting => byRating;

    public static double AllowedGap(QueueEntry entry, double now) =>
        BaseGap + GapPerSecond * (Math.Max(0, now - entry.EnqueuedAt) + entry.Priority * PriorityCredit);

    public static bool CanMeet(QueueEntry a, QueueEntry b, double now) =>
        a.ClientId != b.ClientId
        && (a.UserId is null || a.UserId != b.UserId)
        && Math.Abs(a.Rating - b.Rating) <= Math.Max(AllowedGap(a, now), AllowedGap(b, now));

    public QueueEntry? Add(QueueEntry entry, double now)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (byClient.ContainsKey(entry.ClientId))
            throw new InvalidOperationException($"{entry} is already waiting.");
        entry.Sequence = ++sequence;
        var best = Nearest(entry, now);
        if (best is not null)
        {
            Remove(best.ClientId);
            return best;
        }
        byClient.Add(entry.ClientId, entry);
        byRating.Add(entry);
        return null;
    }

    /// <summary>No waiting client allows more than this: the server turns clients away before they wait longer.</summary>
    public double MaxGap { get; init; } = BaseGap + GapPerSecond * 80;

    private QueueEntry? Nearest(QueueEntry entry, double now)
    {
        double window = Math.Max(MaxGap, AllowedGap(entry, now));
        QueueEntry? best = null;
        double bestDistance = double.MaxValue;
        var below = byRating.GetViewBetween(Probe(entry.Rating - window, long.MinValue), Probe(entry.Rating, long.MaxValue));
        foreach (var candidate in below.Reverse())
        {
            if (CanMeet(entry, candidate, now))
            {
                best = candidate;
                bestDistance = entry.Rating - candidate.Rating;
                break;
            }
        }
        var above = byRating.GetViewBetween(Probe(entry.Rating, long.MinValue), Probe(entry.Rating + window, long.MaxValue));
        foreach (var candidate in above)
        {
            if (candidate.Rating - entry.Rating >= bestDistance)
                break;
            if (CanMeet(entry, candidate, now))
                return candidate;
        }
        return best;
    }

    private static QueueEntry Probe(double rating, long sequence) => new(0, null, rating, 0, 0) { Sequence = sequence };

    public QueueEntry? Find(int clientId) => byClient.GetValueOrDefault(clientId);

    public bool Remove(int clientId)
    {
        if (!byClient.Remove(clientId, out var entry))
            return false;
        byRating.Remove(entry);
        return true;
    }

    public void Sweep(double now, List<(QueueEntry First, QueueEntry Second)> pairs)
    {
        sweepBuffer.Clear();
        sweepBuffer.AddRange(byRating);
        for (int i = 0; i + 1 < sweepBuffer.Count; i++)
        {
            var a = sweepBuffer[i];
            var b = sweepBuffer[i + 1];
            if (!CanMeet(a, b, now))
                continue;
            Remove(a.ClientId);
            Remove(b.ClientId);
            pairs.Add((a, b));
            i++;
        }
    }

    private static int Compare(QueueEntry? x, QueueEntry? y)
    {
        int byValue = x!.Rating.CompareTo(y!.Rating);
        return byValue != 0 ? byValue : x.Sequence.CompareTo(y.Sequence);
    }
}
