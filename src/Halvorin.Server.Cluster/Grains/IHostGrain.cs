namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// One room service host's lease: the host beats it while it runs, and a room it holds is given to another host
/// once the lease has run out, so a host that died without releasing its rooms does not keep them.
/// </summary>
public interface IHostGrain : IGrainWithStringKey
{
    Task Beat();

    /// <summary>False once the host has not beaten for <see cref="HostGrain.Lease"/>.</summary>
    Task<bool> Alive();
}
