namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The pairing queue every host of a cluster shares: a host offers the players searching through it, and hears
/// the pairs made for them, with the room service the room is on (its own or another host's). Calls go out in the
/// order they are made.
/// </summary>
public interface ISharedQueue
{
    /// <summary>This host's room service as the clients reach it ("HOST:PORT"); a pair whose room is here names it.</summary>
    string RoomAddress { get; }

    /// <summary>Puts a searching client of this host into the queue; returns at once.</summary>
    void Offer(SharedSearch search);

    /// <summary>Takes a client of this host out of the queue (it left or was turned away); returns at once.</summary>
    void Withdraw(int clientId);

    /// <summary>
    /// The pairs made for this host's clients since the last poll, and which of <paramref name="waiting"/> the queue
    /// does not hold (to be offered again: the queue's silo was lost). Also tells the queue this host is alive.
    /// </summary>
    Task<SharedPoll> PollAsync(IReadOnlyList<int> waiting);
}
