using System.Security.Cryptography;

namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The pairing queue several hosts share, without threads or locks (its owner, the cluster's pairing grain, takes
/// one call at a time): the same rule as one server's (<see cref="MatchmakingQueue"/>: the nearest rating within the
/// wider of two gaps that widen as they wait), over the players of every host. The room goes to the host of the
/// player who waited first, so only the newcomer moves. A host is named by its room service's address.
/// <para>
/// A host polls several times a second; one that has not for <see cref="HostLease"/> is taken for gone and its
/// players leave the queue.
/// </para>
/// </summary>
public sealed class SharedPairing
{
    public static readonly TimeSpan HostLease = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan AssignmentLifetime = TimeSpan.FromMinutes(10);

    /// <summary>Bounds what strangers' traffic can make the queue hold.</summary>
    public const int MaxWaiting = 100_000;

    public const int MaxHostChars = 300;

    private readonly TimeProvider clock;
    private readonly long started;
    private readonly MatchmakingQueue queue = new();
    private readonly Dictionary<(string Host, int Client), int> ids = new();
    private readonly Dictionary<int, (string Host, int Client)> owners = new();
    private readonly Dictionary<string, List<SharedPair>> news = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> lastSeen = new(StringComparer.Ordinal);
    private readonly List<(QueueEntry First, QueueEntry Second)> pairs = new();
    private int nextId;

    public SharedPairing(TimeProvider clock)
    {
        this.clock = clock;
        started = clock.GetTimestamp();
    }

    public int Count => owners.Count;

    private double Now => clock.GetElapsedTime(started).TotalSeconds;

    /// <summary>Queues a client of <paramref name="host"/> (again, if it was); returns the pair it made at once, if any.</summary>
    public MatchAssignment? Offer(string host, SharedSearch search)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(search);
        if (host.Length > MaxHostChars)
            return null;
        Seen(host);
        Remove(host, search.ClientId);
        if (owners.Count >= MaxWaiting || !double.IsFinite(search.Rating) || !double.IsFinite(search.WaitedSeconds))
            return null;
        double now = Now;
        int id = ++nextId;
        var entry = new QueueEntry(id, search.UserId, search.Rating, now - Math.Clamp(search.WaitedSeconds, 0, 3600),
            Math.Clamp(search.Priority, 0, MatchmakingService.MaxPriority));
        ids[(host, search.ClientId)] = id;
        owners[id] = (host, search.ClientId);
        return queue.Add(entry, now) is { } waiting ? Pair(waiting, entry) : null;
    }

    /// <summary>Takes a client of <paramref name="host"/> out, and any pair made for it that its host has not heard yet.</summary>
    public void Withdraw(string host, int clientId)
    {
        ArgumentNullException.ThrowIfNull(host);
        Remove(host, clientId);
        // A pair made just before it left must not reach the next client that gets its connection id.
        if (news.TryGetValue(host, out var told))
            told.RemoveAll(n => n.ClientId == clientId);
    }

    /// <summary>Forgets the hosts that stopped polling and pairs those whose gaps have widened; returns the pairs made.</summary>
    public IReadOnlyList<MatchAssignment> Sweep()
    {
        DropGoneHosts();
        pairs.Clear();
        queue.Sweep(Now, pairs);
        var made = new List<MatchAssignment>(pairs.Count);
        foreach (var (a, b) in pairs)
            made.Add(a.EnqueuedAt <= b.EnqueuedAt ? Pair(a, b) : Pair(b, a));
        return made;
    }

    /// <summary>The pairs made for <paramref name="host"/>'s clients since it last asked, and which of <paramref name="waiting"/> are not held here.</summary>
    public SharedPoll Take(string host, IReadOnlyList<int> waiting)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(waiting);
        Seen(host);
        var mine = news.Remove(host, out var told) ? told.ToArray() : [];
        var unknown = waiting.Where(c => !ids.ContainsKey((host, c)) && Array.FindIndex(mine, n => n.ClientId == c) < 0).ToArray();
        return new SharedPoll(mine, unknown);
    }

    /// <summary>The room goes to the host of <paramref name="first"/>, who waited longer.</summary>
    private MatchAssignment Pair(QueueEntry first, QueueEntry second)
    {
        var (firstHost, firstClient) = owners[first.ClientId];
        var (secondHost, secondClient) = owners[second.ClientId];
        Forget(first.ClientId);
        Forget(second.ClientId);
        string room = "duel-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        bool firstIsTeam1 = RandomNumberGenerator.GetInt32(2) == 0;
        string? team1 = firstIsTeam1 ? first.UserId : second.UserId;
        string? team2 = firstIsTeam1 ? second.UserId : first.UserId;
        var expires = clock.GetUtcNow().UtcDateTime + AssignmentLifetime;
        Tell(firstHost, new SharedPair(firstClient, room, firstIsTeam1, firstHost, team1, team2, expires));
        Tell(secondHost, new SharedPair(secondClient, room, !firstIsTeam1, firstHost, team1, team2, expires));
        return new MatchAssignment(room, team1, team2, expires);
    }

    private void Tell(string host, SharedPair pair)
    {
        if (!news.TryGetValue(host, out var list))
            news[host] = list = new List<SharedPair>();
        list.Add(pair);
    }

    private void Remove(string host, int clientId)
    {
        if (ids.TryGetValue((host, clientId), out int id))
        {
            queue.Remove(id);
            Forget(id);
        }
    }

    private void Forget(int id)
    {
        if (owners.Remove(id, out var owner))
            ids.Remove(owner);
    }

    private void Seen(string host) => lastSeen[host] = clock.GetUtcNow();

    /// <summary>A host that stopped polling was stopped or killed: its players are not coming.</summary>
    private void DropGoneHosts()
    {
        var now = clock.GetUtcNow();
        foreach (var (host, at) in lastSeen.ToArray())
        {
            if (now - at < HostLease)
                continue;
            lastSeen.Remove(host);
            news.Remove(host);
            foreach (var ((owner, client), _) in ids.Where(p => p.Key.Host == host).ToArray())
                Remove(owner, client);
        }
    }
}
