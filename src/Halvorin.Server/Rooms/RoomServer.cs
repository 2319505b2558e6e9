using System.Globalization;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;
using Halvorin.Net.Transport;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.WebHook;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Rooms;

/// <summary>
/// The room service as an online service: a transport (<see cref="INetwork"/>) in front of
/// <see cref="RoomService"/>, its rules. Network events arrive on the transport's threads and are handed to the
/// rules one at a time under one lock; store and cluster calls run off the lock and come back under it with their
/// answer, and duel results go through a queue of their own, so no message waits on a grain or a file.
/// </summary>
public sealed class RoomServer : IOnlineService
{
    /// <summary>Malformed messages a client may send before it is disconnected.</summary>
    public const int MaxStrikes = RoomService.MaxStrikes;

    private const int MaxClients = 30_000;
    private readonly object gate = new();
    private ServiceContext context = null!;
    private ILogger logger = null!;
    private RoomService service = null!;
    private IServerTransport? transport;
    private WorkQueue? work;
    private ITimer? housekeeping;
    private long messagesHandled;
    private OffLockWork? offLock;
    private Limits.TrafficSummary? traffic;

    public string Name => "room service";

    public int Port => transport?.Port ?? 0;

    /// <summary>Sockets sharing the port, each with its own network thread.</summary>
    public int Listeners => transport?.Listeners ?? 0;

    /// <summary>Seconds since the service started: the clock every member shares.</summary>
    public double ServerTime => service.ServerTime;

    public int SessionCount
    {
        get { lock (gate) return service.SessionCount; }
    }

    public int RoomCount
    {
        get { lock (gate) return service.RoomCount; }
    }

    public long MessagesRelayed
    {
        get { lock (gate) return service.MessagesRelayed; }
    }

    /// <summary>Messages taken from clients, dropped ones included.</summary>
    public long MessagesHandled => Interlocked.Read(ref messagesHandled);

    /// <summary>Store and cluster work (sign-ins, room claims, duel results) begun and not yet done.</summary>
    public int PendingWork => (work?.Pending ?? 0) + (offLock?.Pending ?? 0);

    /// <summary>Matched duel rooms with someone in them, and the players in those rooms.</summary>
    public (int Duels, int Players) Occupancy()
    {
        lock (gate)
            return service.Occupancy();
    }

    public Task StartAsync(ServiceContext serviceContext, CancellationToken cancellationToken)
    {
        context = serviceContext;
        logger = context.LoggerFactory.CreateLogger<RoomServer>();
        offLock = new OffLockWork(gate, Turn, logger, "Room");
        var limits = context.Options.Limits;
        var perAddress = new Limits.ConnectionsPerAddress(limits.ConnectionsPerAddress);
        var summary = traffic = new Limits.TrafficSummary(logger, "Room", TimeSpan.FromSeconds(limits.SummarySeconds), context.Clock);
        Limits.LiteNetLogRouter.UseForUnclaimed(summary);
        work = new WorkQueue(logger);
        var address = context.Options.BindAddress;
        var settings = new ListenSettings(address, context.Options.RoomPort, ServiceNames.RoomsApp)
        {
            Listeners = RoomListeners(context.Options),
            MaxConnections = MaxClients,
            DisconnectTimeoutMs = context.Options.DisconnectTimeoutMs,
            AnswerPings = true,
            Log = line => logger.LogWarning("Room: {Note}", line),
            Admit = perAddress.TryAdd,
            Released = perAddress.Remove,
            Note = summary.Note,
            // The watch adds nothing to the wire: it lets the library's complaints be counted per address.
            PacketLayer = new Limits.DatagramWatch(summary),
        };
        var host = new Host(this);
        // The rules exist before the first connection can arrive; the shared registry needs the port, so it is
        // put in before the transport says anything (connections wait on the lock meanwhile).
        lock (gate)
        {
            try
            {
                transport = context.Network.Listen(settings, host);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"The room service cannot listen: {e.Message}", e);
            }
            context.RoomServicePort = Port;
            var rooms = context.RoomRegistry is { } shared ? shared(Port) : new InMemoryRoomRegistry();
            service = new RoomService(context, host, rooms, logger, summary);
        }
        context.Metrics.SignedInPlayers = () => { lock (gate) return service.SignedInCount; };
        context.Health.Add("room service", () => transport?.IsRunning == true);
        context.Metrics.PlayersInDuels = () => Occupancy().Players;
        context.Metrics.DuelsRunning = () => Occupancy().Duels;
        context.Players.SignedInElsewhere += OnSignedInElsewhere;
        housekeeping = context.Clock.CreateTimer(_ => Housekeeping(), null, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250));
        logger.LogInformation("Room service on {Address}:{Port} (UDP; sockets: {Listeners})", address, Port, Listeners);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (context is not null)
            context.Players.SignedInElsewhere -= OnSignedInElsewhere;
        if (housekeeping is not null)
            await housekeeping.DisposeAsync().ConfigureAwait(false);
        if (traffic is not null)
        {
            traffic.Flush();
            Limits.LiteNetLogRouter.StopUsing(traffic);
        }
        transport?.Stop(sayGoodbye: true);
        if (offLock is not null)
            await offLock.StopAsync().ConfigureAwait(false);
        // Results already accepted are written before the store closes.
        if (work is not null)
            await work.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// How many sockets share the room port, each read by a thread of its own (and walked on the library's tick by
    /// another): on Linux the kernel spreads clients over sockets bound with SO_REUSEPORT by their address and
    /// port, and each client stays on its socket.
    /// </summary>
    internal static int RoomListeners(ServerOptions options) =>
        options.RoomListeners is int given ? Math.Max(1, given)
        : OperatingSystem.IsLinux() ? Math.Clamp(Environment.ProcessorCount / 2, 1, 8) : 1;

    /// <summary>Names are shown to other players: no control characters, trimmed, at most 24 characters.</summary>
    internal static string CleanNickName(string name) => RoomService.CleanNickName(name);

    /// <summary>Sends what the handling just queued instead of at the network threads' next walk.</summary>
    private void Flush() => transport?.Flush();

    /// <summary>Runs one turn of the rules under the lock, then sends what it queued.</summary>
    private void Turn(Action action)
    {
        lock (gate)
            action();
        Flush();
    }

    private void OnSignedInElsewhere(string userId) => Turn(() => service.SignedInElsewhere(userId));

    private void Housekeeping()
    {
        try
        {
            Turn(service.Housekeeping);
            traffic?.Flush();
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room: housekeeping failed");
        }
    }

    /// <summary>The transport's calls and the rules' requests, in one place.</summary>
    private sealed class Host(RoomServer server) : IConnectionHandler, IRoomServiceHost
    {
        public void Connected(IConnection connection) => server.Turn(() => server.service.Connected(connection));

        public void Received(IConnection connection, ReadOnlySpan<byte> message)
        {
            Interlocked.Increment(ref server.messagesHandled);
            var arrived = server.service.Elapsed;
            // The span lives only for this call: the rules copy what they keep while the lock is held.
            lock (server.gate)
                server.service.Received(connection, message, arrived);
            server.Flush();
        }

        public void Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason) => server.Turn(() => server.service.Closed(connection));

        public bool Later<T>(Func<Task<T>> call, Action<T> then) => server.offLock!.Later(call, then);

        public bool Queue(Func<Task> work) => server.work!.Post(work);

        public void Locked(Action action) => server.Turn(action);
    }
}
