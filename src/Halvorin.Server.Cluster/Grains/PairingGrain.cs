using System.Security.Cryptography;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// The cluster's pairing queue: the same rule as one server's (<see cref="MatchmakingQueue"/>: the nearest rating
/// within the wider of two gaps that widen as they wait), over the players of every host. The room goes to the host
/// of the player who waited first, so only the newcomer moves; the pair is written to the room's grain before
/// either host hears of it, so whichever host opens the room admits only that pair.
/// <para>
/// A host polls several times a second; one that has not for <see cref="HostLease"/> is taken for gone and its
/// players leave the queue. The queue lives in memory: when its silo is lost the hosts offer their players again.
/// </para>
/// </summary>
public sealed class PairingGrain : Grain, IPairingGrain
{
    public static readonly TimeSpan HostLease = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan AssignmentLifetime = TimeSpan.FromMinutes(10);

    /// <summary>Bounds what strangers' traffic can make the queue hold.</summary>
    public const int MaxWaiting = 100_000;

    private const int MaxHostChars = 300;

    private readonly TimeProvider clock;
    private readonly long started;
    private readonly MatchmakingQueue queue = new();
    private readonly Dictionary<(string Host, int Client), int> ids = new();
    private readonly Dictionary<int, (string Host, int Client)> owners = new();
    private readonly Dictionary<string, List<PairingNews>> news = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> lastSeen = new(StringComparer.Ordinal);
    private readonly List<(QueueEntry First, QueueEntry Second)> pairs = new();
    private int nextId;

    public PairingGrain(LeaseClock leases)
    {
        clock = leases.Clock;
        started = clock.GetTimestamp();
    }

    private double Now => clock.GetElapsedTime(started).TotalSeconds;

    public async Task Offer(string host, PairingOffer offer)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(offer);
        if (host.Length > MaxHostChars)
            return;
        Seen(host);
        Remove(host, offer.ClientId);
        if (owners.Count >= MaxWaiting || !double.IsFinite(offer.Rating) || !double.IsFinite(offer.WaitedSeconds))
            return;
        double now = Now;
        int id = ++nextId;
        var entry = new QueueEntry(id, offer.UserId, offer.Rating, now - Math.Clamp(offer.WaitedSeconds, 0, 3600),
            Math.Clamp(offer.Priority, 0, MatchmakingServer.MaxPriority));
        ids[(host, offer.ClientId)] = id;
        owners[id] = (host, offer.ClientId);
        if (queue.Add(entry, now) is { } waiting)
            await Pair(waiting, entry);
    }

    public Task Withdraw(string host, int clientId)
    {
        ArgumentNullException.ThrowIfNull(host);
        Remove(host, clientId);
        // A pair made just before it left must not reach the next client that gets its connection id.
        if (news.TryGetValue(host, out var told))
            told.RemoveAll(n => n.ClientId == clientId);
        return Task.CompletedTask;
    }

    public async Task<PairingPoll> Poll(string host, int[] waiting)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(waiting);
        Seen(host);
        DropGoneHosts();
        pairs.Clear();
        queue.Sweep(Now, pairs);
        foreach (var (first, second) in pairs.ToArray())
            await Pair(first.EnqueuedAt <= second.EnqueuedAt ? first : second, first.EnqueuedAt <= second.EnqueuedAt ? second : first);
        var mine = news.Remove(host, out var told) ? told.ToArray() : [];
        var unknown = waiting.Where(c => !ids.ContainsKey((host, c)) && Array.FindIndex(mine, n => n.ClientId == c) < 0).ToArray();
        return new PairingPoll(mine, unknown);
    }

    /// <summary>The room goes to the host of <paramref name="first"/>, who waited longer.</summary>
    private async Task Pair(QueueEntry first, QueueEntry second)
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
        try
        {
            await GrainFactory.GetGrain<IRoomGrain>(room).Assign(new AssignmentRecord(team1, team2, expires));
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            // The host that opens the room still knows the pair (it hears it below); only a third host would not.
        }
        Tell(firstHost, new PairingNews(firstClient, room, firstIsTeam1, firstHost, team1, team2, expires));
        Tell(secondHost, new PairingNews(secondClient, room, !firstIsTeam1, firstHost, team1, team2, expires));
    }

    private void Tell(string host, PairingNews pair)
    {
        if (!news.TryGetValue(host, out var list))
            news[host] = list = new List<PairingNews>();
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
