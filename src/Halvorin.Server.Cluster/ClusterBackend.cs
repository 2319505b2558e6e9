using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Connections.Security;

namespace Halvorin.Server.Cluster;

/// <summary>
/// One silo of the cluster, hosted in the server's own process, and the cluster-backed player store and room
/// registry the server's services use through it. Stopping it frees this host's room names, stops the silo
/// (its grains hand their players to the other silos) and closes its player store (PostgreSQL when given, else the
/// SQLite file).
/// </summary>
public sealed class ClusterBackend : IHostBackend
{
    private readonly IHost silo;
    private readonly IPlayerStore? store;
    private readonly ClusterOptions options;
    private readonly ILoggerFactory logging;
    private readonly List<ClusterRoomRegistry> registries = new();
    private readonly RoomCalls roomCalls;
    private int stopped;

    private ClusterBackend(IHost silo, IPlayerStore? store, RedisRankingStore? rankings, ClusterOptions options,
        ILoggerFactory logging, byte[]? ticketKey)
    {
        this.silo = silo;
        this.store = store;
        Rankings = rankings;
        this.options = options;
        this.logging = logging;
        Grains = silo.Services.GetRequiredService<IGrainFactory>();
        roomCalls = new RoomCalls(Grains, logging.CreateLogger<RoomCalls>(), options.GrainTimeout);
        Assignments = new ClusterMatchAssignments(Grains, roomCalls, logging.CreateLogger<ClusterMatchAssignments>(),
            options.GrainTimeout);
        var key = ticketKey;
        if (key is null && options.Role != ClusterRole.Silo)
            logging.CreateLogger<ClusterBackend>().LogWarning(
                "Tickets: no --ticket-key-file, so this host signs tickets with a key of its own, and players signed in through another host pair here as unknown");
        Tickets = new SignInTickets(key, new ClusterTicketSessions(Grains, logging.CreateLogger<ClusterTicketSessions>(), options.GrainTimeout));
    }

    /// <summary>The tickets every host of the cluster reads alike (given one key file).</summary>
    public SignInTickets Tickets { get; }

    public IGrainFactory Grains { get; }

    /// <summary>The lists every host shares, on a Redis cluster; null keeps them in the SQLite file.</summary>
    public Halvorin.Server.Rankings.IRankingStore? Rankings { get; }

    /// <summary>How many silos the membership counts as active, as this silo sees it; a gateway says whether it is connected.</summary>
    public Halvorin.Server.Monitoring.ClusterStatus Status()
    {
        if (options.Role == ClusterRole.Gateway)
        {
            return new Halvorin.Server.Monitoring.ClusterStatus(true, "a gateway of cluster " + options.ClusterId);
        }
        var members = silo.Services.GetRequiredService<Orleans.Runtime.IClusterMembershipService>().CurrentSnapshot.Members.Values;
        int active = members.Count(m => m.Status == Orleans.Runtime.SiloStatus.Active);
        return new Halvorin.Server.Monitoring.ClusterStatus(active > 0, $"{active} of {members.Count()} silos active");
    }

    /// <summary>The pairs this host's matchmaking server names, shared with every host's room service.</summary>
    public IMatchAssignments Assignments { get; }

    /// <summary>
    /// Starts the silo with the players in PostgreSQL when --players-postgres is given, else in the SQLite store at
    /// the server's database path; <paramref name="logging"/> takes the
    /// store's and registry's lines about calls the cluster did not answer.
    /// </summary>
    public static async Task<ClusterBackend> StartAsync(ClusterOptions options, ServerOptions server,
        ILoggerFactory logging, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(logging);
        // Read before anything starts: a key file that will not do stops the host with its reason.
        var ticketKey = options.ReadTicketKey();
        if (options.Role == ClusterRole.Gateway)
            return await StartGatewayAsync(options, logging, ticketKey, cancellationToken).ConfigureAwait(false);
        IPlayerStore store = options.PlayersPostgres is string players
            ? PostgresPlayerStore.Open(players)
            : SqlitePlayerStore.Open(server.DatabasePath);
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
                .SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(new SiloPlayerStore(store));
        builder.Services.AddSingleton(new Grains.LeaseClock(options.LeaseClock));
        builder.Services.AddSingleton<IHostLifetime, SiloLifetime>();
        builder.UseOrleans(s =>
        {
            if (options.Membership == ClusterMembership.Redis)
            {
                s.UseRedisClustering(options.Connection!)
                    .Configure<Orleans.Configuration.ClusterOptions>(o =>
                    {
                        o.ClusterId = options.ClusterId;
                        o.ServiceId = options.ClusterId;
                    })
                    .ConfigureEndpoints(options.Advertise ?? IPAddress.Loopback, options.SiloPort, options.GatewayPort,
                        listenOnAnyHostAddress: options.Advertise is not null);
            }
            else
            {
                var primary = options.PrimarySiloPort is int port ? new IPEndPoint(IPAddress.Loopback, port) : null;
                s.UseLocalhostClustering(options.SiloPort, options.GatewayPort, primary,
                    serviceId: options.ClusterId, clusterId: options.ClusterId);
            }
            s.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = options.GrainTimeout);
            // A silo that stops answering is declared dead after three missed probes of 2 s (Orleans' default is
            // 5 s each): its players' grains answer again elsewhere within about 8 s instead of 15.
            s.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(2);
                o.NumMissedProbesLimit = 3;
            });
            if (options.TlsCertificate is string file)
                UseTls(s, file);
        });
        var silo = builder.Build();
        RedisRankingStore? rankings = null;
        bool started = false;
        try
        {
            await silo.StartAsync(cancellationToken).ConfigureAwait(false);
            started = true;
            if (options.Membership == ClusterMembership.Redis)
                rankings = RedisRankingStore.Connect(options.Connection!, "halvorin:" + options.ClusterId);
        }
        catch (Exception e)
        {
            if (started)
                await LeaveAsync(silo).ConfigureAwait(false); // the others should not wait to declare it dead
            silo.Dispose();
            store.Dispose();
            if (e is OperationCanceledException)
                throw;
            throw new InvalidOperationException(
                $"The cluster silo cannot start on port {options.SiloPort} (gateway {options.GatewayPort}): {e.Message}", e);
        }
        return new ClusterBackend(silo, store, rankings, options, logging, ticketKey);
    }

    private static async Task LeaveAsync(IHost silo)
    {
        try
        {
            await silo.StopAsync(CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException or InvalidOperationException)
        {
            // It could not leave cleanly: the membership will declare it dead instead.
        }
    }

    /// <summary>
    /// The services' side of a cluster as its client: it finds the silos' gateways in the membership, keeps trying
    /// for a while when none is up yet, and moves to another when its silo goes.
    /// </summary>
    private static async Task<ClusterBackend> StartGatewayAsync(ClusterOptions options, ILoggerFactory logging,
        byte[]? ticketKey, CancellationToken cancellationToken)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
                .SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, SiloLifetime>();
        var clock = options.LeaseClock;
        long firstTry = clock.GetTimestamp();
        builder.UseOrleansClient(c =>
        {
            c.UseRedisClustering(options.Connection!)
                .Configure<Orleans.Configuration.ClusterOptions>(o =>
                {
                    o.ClusterId = options.ClusterId;
                    o.ServiceId = options.ClusterId;
                })
                .Configure<ClientMessagingOptions>(o => o.ResponseTimeout = options.GrainTimeout)
                .UseConnectionRetryFilter(async (_, token) =>
                {
                    if (clock.GetElapsedTime(firstTry) > GatewayStartPatience)
                        return false;
                    await Task.Delay(TimeSpan.FromMilliseconds(500), clock, token).ConfigureAwait(false);
                    return true;
                });
            if (options.TlsCertificate is string file)
                UseTls(c, file);
        });
        var client = builder.Build();
        RedisRankingStore? rankings = null;
        try
        {
            await client.StartAsync(cancellationToken).ConfigureAwait(false);
            rankings = RedisRankingStore.Connect(options.Connection!, "halvorin:" + options.ClusterId);
        }
        catch (Exception e)
        {
            client.Dispose();
            if (e is OperationCanceledException)
                throw;
            throw new InvalidOperationException($"The gateway cannot reach the cluster {options.ClusterId}: {e.Message}", e);
        }
        return new ClusterBackend(client, null, rankings, options, logging, ticketKey);
    }

    /// <summary>How long a gateway started before any silo waits for one.</summary>
    public static readonly TimeSpan GatewayStartPatience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Silo traffic in TLS: every silo presents the cluster's one certificate and takes a connection only from a
    /// peer presenting the same one, so a self-signed certificate needs no authority.
    /// </summary>
    private static void UseTls(ISiloBuilder silo, string file) =>
        silo.UseTls(LoadCertificate(file, out string pinned), tls => Pin(tls, pinned));

    private static void UseTls(IClientBuilder client, string file) =>
        client.UseTls(LoadCertificate(file, out string pinned), tls => Pin(tls, pinned));

    private static void Pin(TlsOptions tls, string pinned)
    {
        tls.RemoteCertificateMode = RemoteCertificateMode.RequireCertificate;
        tls.ClientCertificateMode = RemoteCertificateMode.RequireCertificate;
        tls.RemoteCertificateValidation = (remote, _, _) =>
            remote is not null && remote.GetCertHashString(HashAlgorithmName.SHA256) == pinned;
    }

    private static X509Certificate2 LoadCertificate(string file, out string pinned)
    {
        X509Certificate2 certificate;
        try
        {
            certificate = X509CertificateLoader.LoadPkcs12FromFile(file, Environment.GetEnvironmentVariable(ClusterOptions.TlsPasswordVariable));
        }
        catch (CryptographicException e)
        {
            throw new InvalidOperationException($"--silo-tls: {file} is not a PKCS#12 certificate with that password ({e.Message})", e);
        }
        if (!certificate.HasPrivateKey)
            throw new InvalidOperationException($"--silo-tls: {file} holds no private key.");
        pinned = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        return certificate;
    }

    Halvorin.Server.Rankings.IRankingStore? IHostBackend.Rankings => Rankings;

    IPlayerStore IHostBackend.OpenPlayers(ServerOptions server) => new ClusterPlayerStore(Grains, logging.CreateLogger<ClusterPlayerStore>(), options.GrainTimeout,
        $"{options.AdvertisedAddress} silo {options.SiloPort}");

    SignInTickets? IHostBackend.Tickets => Tickets;

    Func<int, ISharedQueue>? IHostBackend.SharedQueue => port =>
        new ClusterSharedQueue(Grains, $"{options.AdvertisedAddress}:{port}", logging.CreateLogger<ClusterSharedQueue>(), options.GrainTimeout);

    Func<int, IRoomRegistry>? IHostBackend.RoomRegistry => port =>
    {
        var registry = new ClusterRoomRegistry(Grains, roomCalls, $"{options.AdvertisedAddress}:{port}",
            logging.CreateLogger<ClusterRoomRegistry>(), options.GrainTimeout, options.LeaseClock);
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
            store?.Dispose();
            Rankings?.Dispose();
        }
    }
}
