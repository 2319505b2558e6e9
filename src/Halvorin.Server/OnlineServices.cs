using Halvorin.Net.Transport;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>
/// Starts the online services of one process around one player store: the dedicated server, the game's embedded
/// loopback server and tests all come through here.
/// </summary>
public sealed class OnlineServices : IAsyncDisposable
{
    private readonly List<IOnlineService> started = new();
    private readonly ILogger logger;
    private int stopped;

    private OnlineServices(ServiceContext context)
    {
        Context = context;
        logger = context.LoggerFactory.CreateLogger<OnlineServices>();
    }

    public ServiceContext Context { get; }

    public IPlayerStore Players => Context.Players;

    public IReadOnlyList<IOnlineService> Services => started;

    public Rooms.RoomServer Rooms => Find<Rooms.RoomServer>()!;

    public Matchmaking.MatchmakingServer Matchmaking => Find<Matchmaking.MatchmakingServer>()!;

    public Practice.PracticeHost Practice => Find<Practice.PracticeHost>()!;

    public T? Find<T>() where T : class, IOnlineService => started.OfType<T>().FirstOrDefault();

    /// <summary>Opens the store and starts every service; on a failure, what started is stopped again and the error thrown.</summary>
    public static Task<OnlineServices> StartAsync(ServerOptions options, ILoggerFactory loggerFactory,
        CancellationToken cancellationToken = default) => StartAsync(options, loggerFactory, null, cancellationToken);

    /// <summary>
    /// As above, on <paramref name="network"/> and <paramref name="clock"/>: a test runs the services in memory on
    /// simulated time this way.
    /// </summary>
    public static Task<OnlineServices> StartAsync(ServerOptions options, ILoggerFactory loggerFactory, INetwork network, TimeProvider clock,
        CancellationToken cancellationToken = default) => StartAsync(options, loggerFactory, null, cancellationToken, network, clock);

    /// <summary>As above, with the players and rooms kept where <paramref name="backend"/> keeps them.</summary>
    internal static async Task<OnlineServices> StartAsync(ServerOptions options, ILoggerFactory loggerFactory,
        IHostBackend? backend, CancellationToken cancellationToken = default, INetwork? network = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        var store = backend is null ? SqlitePlayerStore.Open(options.DatabasePath) : backend.OpenPlayers(options);
        var sinks = new DuelResultSinks(loggerFactory.CreateLogger<DuelResultSinks>());
        var host = new OnlineServices(new ServiceContext(options, loggerFactory, store, sinks)
        {
            RoomRegistry = backend?.RoomRegistry,
            RankingStore = backend?.Rankings,
            Network = network ?? LiteNetNetwork.Instance,
            Clock = clock ?? TimeProvider.System,
            Assignments = backend?.Assignments ?? new Matchmaking.MatchAssignments(),
            SharedQueue = backend?.SharedQueue,
            Tickets = backend?.Tickets ?? new SignInTickets(),
            ClusterStatus = backend is null ? null : backend.Status,
        });
        var limits = options.Limits;
        if (limits.ScoreProofs != 0)
        {
            host.Context.Verifier = new Verification.ScoreVerifier(loggerFactory.CreateLogger<Verification.ScoreVerifier>(), limits.ProofWorkers,
                limits.ProofQueue, limits.ProofBytes);
        }
        sinks.Add(host.Context.Metrics);
        host.Context.Metrics.Checks = host.Context.Health;
        host.Context.Health.Add("player store", async () =>
        {
            await store.FindAsync("readiness-probe").ConfigureAwait(false);
            return true;
        });
        try
        {
            foreach (var service in CreateServices(host.Context))
            {
                await service.StartAsync(host.Context, cancellationToken).ConfigureAwait(false);
                host.started.Add(service);
            }
            // Last: practice games connect to the servers above (and stop first).
            var practice = new Practice.PracticeHost(host);
            await practice.StartAsync(host.Context, cancellationToken).ConfigureAwait(false);
            host.started.Add(practice);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return host;
    }

    /// <summary>The services in start order; they stop in reverse. A new service is added to this list.</summary>
    private static IEnumerable<IOnlineService> CreateServices(ServiceContext context)
    {
        yield return new Rooms.RoomServer();
        yield return new Matchmaking.MatchmakingServer();
        // The HTTP services on context.Options.HttpPort start after the UDP ones.
        yield return new Rankings.RankingService(store: context.RankingStore);
    }

    /// <summary>Stops the services in reverse order (each finishes its pending writes), then closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        for (int i = started.Count - 1; i >= 0; i--)
        {
            try
            {
                await started[i].DisposeAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Stopping {Service} failed", started[i].Name);
            }
        }
        started.Clear();
        if (Context.Verifier is { } verifier)
            await verifier.DisposeAsync().ConfigureAwait(false);
        Context.Players.Dispose();
        Context.Metrics.Dispose();
    }
}
