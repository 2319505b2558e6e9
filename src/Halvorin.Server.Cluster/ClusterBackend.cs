using System.Net;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Halvorin.Server.Cluster;

/// <summary>
/// One silo of the cluster, hosted in the server's own process, and the cluster-backed player store and room
/// registry the server's services use through it. Stopping it frees this host's room names, stops the silo
/// (its grains hand their players to the other silos) and closes its SQLite store.
/// </summary>
public sealed class ClusterBackend : IHostBackend
{
    private readonly IHost silo;
    private readonly SqlitePlayerStore store;
    private readonly ClusterOptions options;
    private readonly ILoggerFactory logging;
    private readonly List<ClusterRoomRegistry> registries = new();
    private readonly RoomCalls roomCalls;
    private int stopped;

    private ClusterBackend(IHost silo, SqlitePlayerStore store, ClusterOptions options, ILoggerFactory logging)
    {
        this.silo = silo;
        this.store = store;
        this.options = options;
        this.logging = logging;
        Grains = silo.Services.GetRequiredService<IGrainFactory>();
        roomCalls = new RoomCalls(Grains, logging.CreateLogger<RoomCalls>(), options.GrainTimeout);
        Assignments = new ClusterMatchAssignments(Grains, roomCalls, logging.CreateLogger<ClusterMatchAssignments>(),
            options.GrainTimeout);
    }

    public IGrainFactory Grains { get; }

    /// <summary>How many silos the membership counts as active, as this silo sees it.</summary>
    public Halvorin.Server.Monitoring.ClusterStatus Status()
    {
        var members = silo.Services.GetRequiredService<Orleans.Runtime.IClusterMembershipService>().CurrentSnapshot.Members.Values;
        int active = members.Count(m => m.Status == Orleans.Runtime.SiloStatus.Active);
        return new Halvorin.Server.Monitoring.ClusterStatus(active > 0, $"{active} of {members.Count()} silos active");
    }

    /// <summary>The pairs this host's matchmaking server names, shared with every host's room service.</summary>
    public IMatchAssignments Assignments { get; }

    /// <summary>
    /// Starts the silo with the SQLite store at the server's database path; <paramref name="logging"/> takes the
    /// store's and registry's lines about calls the cluster did not answer.
    /// </summary>
    public static async Task<ClusterBackend> StartAsync(ClusterOptions options, ServerOptions server,
        ILoggerFactory logging, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(logging);
        var store = SqlitePlayerStore.Open(server.DatabasePath);
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
                .SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(new SiloPlayerStore(store));
        builder.Services.AddSingleton<IHostLifetime, SiloLifetime>();
        var primary = options.PrimarySiloPort is int port ? new IPEndPoint(IPAddress.Loopback, port) : null;
        builder.UseOrleans(s => s
            .UseLocalhostClustering(options.SiloPort, options.GatewayPort, primary,
                serviceId: options.ClusterId, clusterId: options.ClusterId)
            .Configure<SiloMessagingOptions>(o => o.ResponseTimeout = options.GrainTimeout));
        var silo = builder.Build();
        try
        {
            await silo.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            silo.Dispose();
            store.Dispose();
            if (e is OperationCanceledException)
                throw;
            throw new InvalidOperationException(
                $"The cluster silo cannot start on port {options.SiloPort} (gateway {options.GatewayPort}): {e.Message}", e);
        }
        return new ClusterBackend(silo, store, options, logging);
    }

    IPlayerStore IHostBackend.OpenPlayers(ServerOptions server) => new ClusterPlayerStore(Grains, logging.CreateLogger<ClusterPlayerStore>(), options.GrainTimeout,
        $"{options.AdvertisedAddress} silo {options.SiloPort}");

    Func<int, IRoomRegistry>? IHostBackend.RoomRegistry => port =>
    {
        var registry = new ClusterRoomRegistry(Grains, roomCalls, $"{options.AdvertisedAddress}:{port}",
            logging.CreateLogger<ClusterRoomRegistry>(), options.GrainTimeout);
        lock (registries)
            registries.Add(registry);
        return registry;
    };

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        List<ClusterRoomRegistry> held;
        lock (registries)
            held = registries.ToList();
        foreach (var registry in held)
            await registry.ReleaseAllAsync().ConfigureAwait(false);
        await roomCalls.WhenAllSentAsync().ConfigureAwait(false);
        try
        {
            await silo.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            silo.Dispose();
            store.Dispose();
        }
    }
}
