using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// One host's side of the cluster's pairing queue (<see cref="PairingGrain"/>). Offers, withdrawals and polls go
/// out one after another, so the queue hears them in the order the matchmaking server made them. A call the
/// cluster does not answer is logged; a lost offer is made again when a poll says the queue does not hold it.
/// </summary>
internal sealed class ClusterSharedQueue : ISharedQueue
{
    private readonly IPairingGrain grain;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;
    private readonly object chainGate = new();
    private Task chain = Task.CompletedTask;

    public ClusterSharedQueue(IGrainFactory grains, string roomAddress, ILogger logger, TimeSpan timeout)
    {
        grain = grains.GetGrain<IPairingGrain>(0);
        RoomAddress = roomAddress;
        this.logger = logger;
        this.timeout = timeout;
    }

    public string RoomAddress { get; }

    public void Offer(SharedSearch search)
    {
        ArgumentNullException.ThrowIfNull(search);
        _ = Then(async () =>
        {
            await grain.Offer(RoomAddress, new PairingOffer(search.ClientId, search.UserId, search.Rating, search.WaitedSeconds, search.Priority))
                .WaitAsync(timeout).ConfigureAwait(false);
            return true;
        }, "offering client " + search.ClientId);
    }

    public void Withdraw(int clientId) => _ = Then(async () =>
    {
        await grain.Withdraw(RoomAddress, clientId).WaitAsync(timeout).ConfigureAwait(false);
        return true;
    }, "withdrawing client " + clientId);

    public async Task<SharedPoll> PollAsync(IReadOnlyList<int> waiting)
    {
        int[] ids = waiting.ToArray();
        var answer = await Then(() => grain.Poll(RoomAddress, ids).WaitAsync(timeout), "polling").ConfigureAwait(false);
        if (answer is null)
            return SharedPoll.Empty;
        return new SharedPoll(
            answer.Pairs.Select(p => new SharedPair(p.ClientId, p.RoomName, p.IsTeam1, p.RoomAddress, p.Team1UserId, p.Team2UserId, p.ExpiresUtc)).ToArray(),
            answer.Unknown);
    }

    /// <summary>Runs <paramref name="call"/> after every call made before it; default when the cluster did not answer.</summary>
    private Task<T?> Then<T>(Func<Task<T>> call, string what)
    {
        lock (chainGate)
        {
            var earlier = chain;
            var next = Run(earlier, call, what);
            chain = next;
            return next;
        }
    }

    private async Task<T?> Run<T>(Task earlier, Func<Task<T>> call, string what)
    {
        await earlier.ConfigureAwait(false);
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: pairing queue: {What} failed: {Reason}", what, e.Message);
            return default;
        }
    }
}
