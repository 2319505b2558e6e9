namespace Halvorin.Server.Cluster.Grains;

/// <summary>The clock the hosts' leases are judged by: the system's, or one a test moves. Orleans keeps its own.</summary>
public sealed class LeaseClock(TimeProvider clock)
{
    public TimeProvider Clock { get; } = clock;
}
