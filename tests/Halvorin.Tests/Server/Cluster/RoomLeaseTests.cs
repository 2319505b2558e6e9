using Halvorin.Server;
using Halvorin.Server.Cluster;
using Halvorin.Server.Cluster.Grains;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>A room held by a host that died without releasing it goes to the next claimer once the host's lease runs out.</summary>
public sealed class RoomLeaseTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider clock = new();
    private ClusterBackend backend = null!;

    public async Task InitializeAsync()
    {
        backend = await ClusterBackend.StartAsync(new ClusterOptions
        {
            // Two ports checked free, from below the range the kernel hands outgoing sockets (port + 1 was not checked).
            SiloPort = FreePorts.StableTcpPort(),
            GatewayPort = FreePorts.StableTcpPort(),
            ClusterId = "lease-" + Guid.NewGuid().ToString("N")[..8],
            LeaseClock = clock,
        }, ServerOptions.Loopback(folder.File("players.db")), NullLoggerFactory.Instance);
    }

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task A_dead_holders_room_is_free_after_its_lease_and_a_live_holder_keeps_its_room()
    {
        // Both hosts beat once, as a host does when it starts; the first then dies.
        await backend.Grains.GetGrain<IHostGrain>("10.0.0.1:1947").Beat();
        await backend.Grains.GetGrain<IHostGrain>("10.0.0.2:1947").Beat();
        var dead = backend.Grains.GetGrain<IRoomGrain>("lease-dead");
        var live = backend.Grains.GetGrain<IRoomGrain>("lease-live");
        Assert.Null(await dead.Claim("10.0.0.1:1947"));
        Assert.Null(await live.Claim("10.0.0.2:1947"));
        await dead.Joined("10.0.0.1:1947", "u1");

        // Within the lease both holders count as alive.
        clock.Advance(HostGrain.Lease - TimeSpan.FromSeconds(1));
        Assert.Equal("10.0.0.1:1947", await dead.Claim("10.0.0.3:1947"));
        await backend.Grains.GetGrain<IHostGrain>("10.0.0.2:1947").Beat();

        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Null(await dead.Claim("10.0.0.3:1947"));
        var taken = await dead.Get();
        Assert.Equal("10.0.0.3:1947", taken.Host);
        Assert.Empty(taken.Members);
        Assert.Equal("10.0.0.2:1947", await live.Claim("10.0.0.3:1947"));
    }
}
