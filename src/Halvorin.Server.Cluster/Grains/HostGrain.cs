namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// The lease of one host. A new activation (its silo died and took the last beat with it) counts from its own
/// start, so a host that is alive is never judged dead before it has had a lease's time to beat again.
/// </summary>
public sealed class HostGrain : Grain, IHostGrain
{
    /// <summary>How long a host may go without beating: three beats missed.</summary>
    public static readonly TimeSpan Lease = TimeSpan.FromSeconds(4.5);

    /// <summary>How often a host beats.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1.5);

    private readonly TimeProvider clock;
    private DateTimeOffset last;

    public HostGrain(LeaseClock leases)
    {
        clock = leases.Clock;
        last = clock.GetUtcNow();
    }

    public Task Beat()
    {
        last = clock.GetUtcNow();
        return Task.CompletedTask;
    }

    public Task<bool> Alive() => Task.FromResult(clock.GetUtcNow() - last < Lease);
}
