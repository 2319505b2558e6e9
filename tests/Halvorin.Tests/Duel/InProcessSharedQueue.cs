using Halvorin.Server.Matchmaking;

namespace Halvorin.Tests.Duel;

/// <summary>
/// One host's side of a pairing queue shared by hosts in this process, as the cluster's pairing grain is shared
/// by gateways: one call at a time, each pair written to the shared assignments before any host hears of it.
/// </summary>
internal sealed class InProcessSharedQueue(SharedPairing pairing, IMatchAssignments assignments, string roomAddress) : ISharedQueue
{
    public string RoomAddress { get; } = roomAddress;

    public void Offer(SharedSearch search)
    {
        lock (pairing)
            if (pairing.Offer(RoomAddress, search) is { } pair)
                assignments.Add(pair);
    }

    public void Withdraw(int clientId)
    {
        lock (pairing)
            pairing.Withdraw(RoomAddress, clientId);
    }

    public Task<SharedPoll> PollAsync(IReadOnlyList<int> waiting)
    {
        lock (pairing)
        {
            foreach (var pair in pairing.Sweep())
                assignments.Add(pair);
            return Task.FromResult(pairing.Take(RoomAddress, waiting));
        }
    }
}
