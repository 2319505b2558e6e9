namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// The pairing queue of the whole cluster (one grain, key 0): every host offers its searching players here, so two
/// players searching through two hosts meet. A host is named by its room service's address.
/// </summary>
public interface IPairingGrain : IGrainWithIntegerKey
{
    Task Offer(string host, PairingOffer offer);

    Task Withdraw(string host, int clientId);

    /// <summary>The pairs made for the host's clients since its last poll, and which of <paramref name="waiting"/> are not held here.</summary>
    Task<PairingPoll> Poll(string host, int[] waiting);
}
