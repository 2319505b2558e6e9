using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The matchmaking server: reads each client's connection message, queues it by its stored rating (from the
/// sign-in ticket it may carry) and sends both clients of a pair one match message each, with the same new room
/// name and opposite team flags.
/// <para>
/// Turn-aways: a client that has waited <see cref="PriorityAfterSeconds"/> on one connection is turned away with
/// "priority" and comes back at once with its priority raised, which the queue counts as time already waited; after
/// <see cref="MaxPriority"/> such rounds it is turned away with "no opponent" and its search ends. A client that
/// has waited <see cref="PracticeAfterSeconds"/> is offered to the practice opponents, once.
/// </para>
/// </summary>
public sealed class MatchmakingServer : IOnlineService
{
    public const string AppIdentifier = "HV2-Matchmaking";
    public const double PriorityAfterSeconds = 20;
    public const double PracticeAfterSeconds = 8;
    public const int MaxPriority = 3;
    public const string NoOpponentReason = "no opponent";
    public const string ReplacedReason = "replaced";
    public const string BadMessageReason = "bad message";
    public const string SilentReason = "announce first";
    private const int MaxMessageBytes = 1024;
    private const int MaxTicketBytes = 768;
    private const int MaxClients = 30_000;
    private static readonly TimeSpan AssignmentLifetime = TimeSpan.FromMinutes(10);

    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Dictionary<int, int> strikes = new();
    private readonly HashSet<int> announced = new();
    private readonly Dictionary<int, long> connectedAt = new();
    private Limits.ConnectionsPerAddress perAddress = new(0);
    private Limits.TrafficSummary traffic = null!;
    private Limits.ServerLimits limits = new();
    private readonly Dictionary<string, int> waitingByUser = new(StringComparer.Ordinal);
    private readonly List<(QueueEntry First, QueueEntry Second)> pairs = new();
    private readonly Random random = new();
    private ServiceContext context = null!;
    private ILogger logger = null!;
    private NetManager? manager;
    private Timer? ticker;
    private long pairsFormed;

    public MatchmakingServer(IMatchmakingQueue? queue = null) => Queue = queue ?? new MatchmakingQueue();

    public string Name => "matchmaking";

    public IMatchmakingQueue Queue { get; }

    public int Port => manager?.LocalPort ?? 0;

    public long PairsFormed => Interlocked.Read(ref pairsFormed);

    public int WaitingCount
    {
        get { lock (gate) return Queue.Count; }
    }

    private double Now => clock.Elapsed.TotalSeconds;

    public Task StartAsync(ServiceContext serviceContext, CancellationToken cancellationToken)
    {
        context = serviceContext;
        logger = context.LoggerFactory.CreateLogger<MatchmakingServer>();
        limits = context.Options.Limits;
        perAddress = new Limits.ConnectionsPerAddress(limits.ConnectionsPerAddress);
        traffic = new Limits.TrafficSummary(logger, "Matchmaking", TimeSpan.FromSeconds(limits.SummarySeconds));
        context.Metrics.SearchingPlayers = () => WaitingCount;
        context.Health.Add("matchmaking", () => manager?.IsRunning == true);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer =>
        {
            lock (gate)
            {
                peers[peer.Id] = peer;
                connectedAt[peer.Id] = clock.ElapsedTicks;
            }
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            perAddress.Remove(peer.Address);
            lock (gate)
                Forget(peer.Id);
        };
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => traffic.Note("noted", "network errors", endPoint?.Address, $"{error} from {endPoint}");
        manager = new NetManager(listener, new Limits.DatagramWatch(traffic))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = context.Options.DisconnectTimeoutMs,
            PingInterval = 1000,
        };
        var address = context.Options.BindAddress;
        if (!manager.Start(address, IPAddress.IPv6None, context.Options.MatchmakingPort))
            throw new InvalidOperationException($"The matchmaking server cannot listen on {address}:{context.Options.MatchmakingPort} (UDP).");
        context.Players.SignedInElsewhere += OnSignedInElsewhere;
        ticker = new Timer(_ => Tick(), null, 100, 100);
        logger.LogInformation("Matchmaking on {Address}:{Port} (UDP)", address, manager.LocalPort);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (context is not null)
            context.Players.SignedInElsewhere -= OnSignedInElsewhere;
        if (ticker is not null)
            await ticker.DisposeAsync().ConfigureAwait(false);
        manager?.Stop(sendDisconnectMessages: true);
        traffic?.Flush();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (manager is not null && manager.ConnectedPeersCount >= MaxClients)
        {
            traffic.Note("refused", "connections (the server is full)", address, $"{request.RemoteEndPoint}");
            request.Reject();
            return;
        }
        if (!perAddress.TryAdd(address))
        {
            traffic.Note("refused", "connections over the per-address cap", address,
                $"{request.RemoteEndPoint} already holds {limits.ConnectionsPerAddress}");
            request.Reject();
            return;
        }
        if (request.AcceptIfKey(AppIdentifier) is null)
            perAddress.Remove(address);
    }

    /// <summary>A player whose session moved to another host searches there, never here as well.</summary>
    private void OnSignedInElsewhere(string userId)
    {
        lock (gate)
        {
            if (!waitingByUser.TryGetValue(userId, out int id) || !peers.TryGetValue(id, out var peer))
                return;
            logger.LogInformation("Matchmaking: {User} signed in through another server; the search here ends", userId);
            Forget(id);
            TurnAway(peer, ReplacedReason);
        }
        manager?.TriggerUpdate();
    }

    private void Forget(int peerId)
    {
        peers.Remove(peerId);
        connectedAt.Remove(peerId);
        strikes.Remove(peerId);
        announced.Remove(peerId);
        var entry = Queue.Find(peerId);
        if (entry is null)
            return;
        Queue.Remove(peerId);
        if (entry.UserId is not null && waitingByUser.TryGetValue(entry.UserId, out int id) && id == peerId)
            waitingByUser.Remove(entry.UserId);
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        int length = packet.AvailableBytes;
        lock (gate)
        {
            if (!peers.ContainsKey(peer.Id))
                return;
            if (announced.Contains(peer.Id))
            {
                Strike(peer, length, "a second message on one connection");
                return;
            }
            if (length > MaxMessageBytes)
            {
                Strike(peer, length, $"message over {MaxMessageBytes} bytes");
                return;
            }
            var reader = new BitReader(packet.GetRemainingBytes()) { MaxStringBytes = MaxTicketBytes };
            if (!ConnectionMessage.TryRead(reader, out var message, out string? error))
            {
                traffic.Note("dropped", "malformed connection messages", peer.Address, $"{length} bytes from peer {peer.Id}: {error}");
                context.Metrics.CountDrop("search: malformed");
                TurnAway(peer, BadMessageReason);
                return;
            }
            announced.Add(peer.Id);
            connectedAt.Remove(peer.Id);
            Enqueue(peer, message);
        }
        manager?.TriggerUpdate();
    }

    private void Enqueue(NetPeer peer, ConnectionMessage message)
    {
        string? userId = null;
        double rating = UnknownRating;
        if (message.Ticket is { Length: > 0 } ticket)
        {
            if (context.Tickets.TryRead(ticket, peer.Address, DateTime.UtcNow, out string id, out double mu, out double sigma, out string? refusal))
            {
                userId = id;
                rating = new Rating(mu, sigma).ConservativeRating * 40 + 1000;
            }
            else
                traffic.Note("refused", "tickets (paired as unknown)", peer.Address, $"peer {peer.Id}: the ticket is {refusal}");
        }
        if (userId is not null && waitingByUser.TryGetValue(userId, out int older) && peers.TryGetValue(older, out var olderPeer))
        {
            // One search per player: the newer connection replaces the older, so nobody meets themselves.
            Forget(older);
            TurnAway(olderPeer, ReplacedReason);
        }
        int priority = Math.Clamp(message.Priority, 0, MaxPriority);
        var entry = new QueueEntry(peer.Id, userId, rating, Now, priority);
        var opponent = Queue.Add(entry, Now);
        if (opponent is null)
        {
            if (userId is not null)
                waitingByUser[userId] = peer.Id;
            return;
        }
        Matched(opponent, entry);
    }

    /// <summary>A client without a ticket is paired as a new player would be.</summary>
    public static double UnknownRating => new Rating(Players.SqlitePlayerStore.StartMu, Players.SqlitePlayerStore.StartSigma).DuelRating;

    private void Matched(QueueEntry first, QueueEntry second)
    {
        foreach (var e in new[] { first, second })
            if (e.UserId is not null && waitingByUser.TryGetValue(e.UserId, out int id) && id == e.ClientId)
                waitingByUser.Remove(e.UserId);
        if (!peers.TryGetValue(first.ClientId, out var firstPeer) || !peers.TryGetValue(second.ClientId, out var secondPeer))
            return;
        string room = "duel-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        bool firstIsTeam1 = random.Next(2) == 0;
        var team1 = firstIsTeam1 ? first : second;
        var team2 = firstIsTeam1 ? second : first;
        context.Assignments.Add(new MatchAssignment(room, team1.UserId, team2.UserId, DateTime.UtcNow + AssignmentLifetime));
        firstPeer.Send(new MatchMessage(room, firstIsTeam1).ToBytes(), 0, DeliveryMethod.ReliableOrdered);
        secondPeer.Send(new MatchMessage(room, !firstIsTeam1).ToBytes(), 0, DeliveryMethod.ReliableOrdered);
        Interlocked.Increment(ref pairsFormed);
        logger.LogInformation("Matchmaking: {First} and {Second} meet in {Room}", first, second, room);
    }

    private void Tick()
    {
        try
        {
            lock (gate)
            {
                double now = Now;
                pairs.Clear();
                Queue.Sweep(now, pairs);
                foreach (var (first, second) in pairs)
                    Matched(first, second);
                DropSilent();
                foreach (var entry in Queue.Waiting.ToList())
                {
                    double waited = now - entry.EnqueuedAt;
                    if (waited >= PriorityAfterSeconds && peers.TryGetValue(entry.ClientId, out var peer))
                    {
                        Forget(entry.ClientId);
                        TurnAway(peer, entry.Priority >= MaxPriority ? NoOpponentReason : TurnAwayMessage.PriorityReason);
                        continue;
                    }
                    if (!entry.PracticeAsked && waited + entry.Priority * PriorityAfterSeconds >= PracticeAfterSeconds
                        && context.PracticeOpponents is { } practice)
                    {
                        entry.PracticeAsked = true;
                        practice.OpponentWanted(new PracticeRequest(entry.UserId, entry.Rating, TimeSpan.FromSeconds(waited)));
                    }
                }
            }
            manager?.TriggerUpdate();
            traffic.Flush();
        }
        catch (Exception e)
        {
            logger.LogError(e, "Matchmaking: tick failed");
        }
    }

    /// <summary>A connection that has not sent its connection message within the limit holds a place for nothing.</summary>
    private void DropSilent()
    {
        if (limits.SignInSeconds <= 0)
            return;
        long now = clock.ElapsedTicks, deadline = limits.SignInSeconds * Stopwatch.Frequency;
        List<int>? silent = null;
        foreach (var (id, at) in connectedAt)
            if (now - at > deadline && !announced.Contains(id))
                (silent ??= new()).Add(id);
        if (silent is null)
            return;
        foreach (int id in silent)
        {
            if (!peers.TryGetValue(id, out var peer))
                continue;
            traffic.Note("dropped", "connections that never announced themselves", peer.Address, $"peer {id} after {limits.SignInSeconds} s");
            Forget(id);
            TurnAway(peer, SilentReason);
        }
    }

    private void TurnAway(NetPeer peer, string reason)
    {
        context.Metrics.CountRefusal("search: " + reason);
        peer.Disconnect(TurnAwayMessage.WithReason(reason).ToBytes());
    }

    private void Strike(NetPeer peer, int length, string reason)
    {
        context.Metrics.CountDrop("search: malformed");
        int count = strikes[peer.Id] = strikes.GetValueOrDefault(peer.Id) + 1;
        traffic.Note("dropped", "messages after the connection message", peer.Address, $"{length} bytes from peer {peer.Id}: {reason}");
        if (count >= 3)
        {
            Forget(peer.Id);
            TurnAway(peer, BadMessageReason);
        }
    }
}
