using Halvorin.Net;
using Halvorin.Net.Transport;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The matchmaking server as an online service: a transport (<see cref="INetwork"/>) and a timer in front of
/// <see cref="MatchmakingService"/>, its rules. Network events and ticks are handed to the rules one at a time
/// under one lock; store and cluster calls run off the lock and come back under it with their answer.
/// </summary>
public sealed class MatchmakingServer : IOnlineService
{
    public const double PriorityAfterSeconds = MatchmakingService.PriorityAfterSeconds;
    public const double PracticeAfterSeconds = MatchmakingService.PracticeAfterSeconds;
    public const int MaxPriority = MatchmakingService.MaxPriority;
    public const string NoOpponentReason = MatchmakingService.NoOpponentReason;
    public const string ReplacedReason = MatchmakingService.ReplacedReason;
    public const string BadMessageReason = MatchmakingService.BadMessageReason;
    public const string SilentReason = MatchmakingService.SilentReason;
    public const string TicketRefusedReason = MatchmakingService.TicketRefusedReason;
    public const string StoppingReason = MatchmakingService.StoppingReason;
    private const int MaxClients = 30_000;
    private static readonly TimeSpan TickEvery = TimeSpan.FromMilliseconds(100);

    private readonly object gate = new();
    private readonly IMatchmakingQueue queue;
    private ServiceContext context = null!;
    private ILogger logger = null!;
    private MatchmakingService service = null!;
    private Limits.TrafficSummary? traffic;
    private IServerTransport? transport;
    private ITimer? ticker;
    private OffLockWork? offLock;

    public MatchmakingServer(IMatchmakingQueue? queue = null) => this.queue = queue ?? new MatchmakingQueue();

    public string Name => "matchmaking";

    public IMatchmakingQueue Queue => queue;

    public int Port => transport?.Port ?? 0;

    public long PairsFormed
    {
        get { lock (gate) return service?.PairsFormed ?? 0; }
    }

    public int WaitingCount
    {
        get { lock (gate) return service?.WaitingCount ?? 0; }
    }

    /// <summary>Store and cluster calls begun and not yet answered.</summary>
    public int PendingWork => offLock?.Pending ?? 0;

    /// <summary>A client without a ticket is paired as a new player would be.</summary>
    public static double UnknownRating => MatchmakingService.UnknownRating;

    public Task StartAsync(ServiceContext serviceContext, CancellationToken cancellationToken)
    {
        context = serviceContext;
        var clock = context.Clock;
        logger = context.LoggerFactory.CreateLogger<MatchmakingServer>();
        offLock = new OffLockWork(gate, Turn, logger, "Matchmaking");
        var limits = context.Options.Limits;
        var perAddress = new Limits.ConnectionsPerAddress(limits.ConnectionsPerAddress);
        var summary = traffic = new Limits.TrafficSummary(logger, "Matchmaking", TimeSpan.FromSeconds(limits.SummarySeconds), clock);
        context.Metrics.SearchingPlayers = () => WaitingCount;
        var address = context.Options.BindAddress;
        var settings = new ListenSettings(address, context.Options.MatchmakingPort, ServiceNames.MatchmakingApp)
        {
            MaxConnections = MaxClients,
            DisconnectTimeoutMs = context.Options.DisconnectTimeoutMs,
            Log = line => logger.LogWarning("Matchmaking: {Note}", line),
            Admit = perAddress.TryAdd,
            Released = perAddress.Remove,
            Note = summary.Note,
            PacketLayer = new Limits.DatagramWatch(summary),
        };
        var handler = new Handler(this);
        // The rules exist before the first connection can arrive (connections wait on the lock meanwhile).
        lock (gate)
        {
            try
            {
                transport = context.Network.Listen(settings, handler);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"The matchmaking server cannot listen: {e.Message}", e);
            }
            service = new MatchmakingService(context, handler, queue, logger, summary, context.SharedQueue?.Invoke(context.RoomServicePort));
        }
        context.Health.Add("matchmaking", () => transport?.IsRunning == true);
        context.Players.SignedInElsewhere += OnSignedInElsewhere;
        ticker = clock.CreateTimer(_ => Tick(), null, TickEvery, TickEvery);
        logger.LogInformation("Matchmaking on {Address}:{Port} (UDP)", address, transport.Port);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (context is not null)
            context.Players.SignedInElsewhere -= OnSignedInElsewhere;
        if (ticker is not null)
            await ticker.DisposeAsync().ConfigureAwait(false);
        transport?.Stop(sayGoodbye: true);
        if (offLock is not null)
            await offLock.StopAsync().ConfigureAwait(false);
        traffic?.Flush();
    }

    /// <summary>Runs one turn of the rules under the lock, then sends what it queued.</summary>
    private void Turn(Action action)
    {
        lock (gate)
            action();
        transport?.Flush();
    }

    private void OnSignedInElsewhere(string userId) => Turn(() => service.SignedInElsewhere(userId));

    private void Tick()
    {
        try
        {
            Turn(service.Tick);
            traffic?.Flush();
        }
        catch (Exception e)
        {
            logger.LogError(e, "Matchmaking: tick failed");
        }
    }

    /// <summary>The transport's calls and the rules' requests, in one place.</summary>
    private sealed class Handler(MatchmakingServer server) : IConnectionHandler, IMatchmakingHost
    {
        public void Connected(IConnection connection)
        {
            lock (server.gate)
                server.service.Connected(connection);
        }

        // The span lives only for this call: the rules copy what they keep while the lock is held.
        public void Received(IConnection connection, ReadOnlySpan<byte> message)
        {
            lock (server.gate)
                server.service.Received(connection, message);
            server.transport?.Flush();
        }

        public void Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason)
        {
            lock (server.gate)
                server.service.Closed(connection);
        }

        public bool Later<T>(Func<Task<T>> call, Action<T> then) => server.offLock!.Later(call, then);
    }
}
