using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// The cluster's pairing queue (<see cref="SharedPairing"/>), one call at a time. A pair is written to its room's
/// grain before either host hears of it, so whichever host opens the room admits only that pair. The queue lives
/// in memory: when its silo is lost the hosts offer their players again.
/// </summary>
public sealed class PairingGrain : Grain, IPairingGrain
{
    private readonly SharedPairing pairing;

    public PairingGrain(LeaseClock leases) => pairing = new SharedPairing(leases.Clock);

    public async Task Offer(string host, PairingOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (pairing.Offer(host, new SharedSearch(offer.ClientId, offer.UserId, offer.Rating, offer.WaitedSeconds, offer.Priority)) is { } pair)
            await Record(pair);
    }

    public Task Withdraw(string host, int clientId)
    {
        pairing.Withdraw(host, clientId);
        return Task.CompletedTask;
    }

    public async Task<PairingPoll> Poll(string host, int[] waiting)
    {
        foreach (var pair in pairing.Sweep())
            await Record(pair);
        var answer = pairing.Take(host, waiting);
        return new PairingPoll(
            answer.Pairs.Select(p => new PairingNews(p.ClientId, p.RoomName, p.IsTeam1, p.RoomAddress, p.Team1UserId, p.Team2UserId, p.ExpiresUtc)).ToArray(),
            answer.Unknown.ToArray());
    }

    private async Task Record(MatchAssignment pair)
    {
        try
        {
            await GrainFactory.GetGrain<IRoomGrain>(pair.RoomName).Assign(AssignmentRecord.From(pair));
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            // The host that opens the room still learns the pair from its poll; only a third host would not.
        }
    }
}
