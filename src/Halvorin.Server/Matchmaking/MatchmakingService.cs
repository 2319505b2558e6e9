using System.Security.Cryptography;
using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Net;
using Halvorin.Net.Transport;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The matchmaking rules, without sockets, threads or locks: reads each client's connection message, queues it by
/// its stored rating (from the sign-in ticket it may carry) and sends both clients of a pair one match message
/// each, with the same new room name and opposite team flags.
/// <para>
/// Turn-aways: a client that has waited <see cref="PriorityAfterSeconds"/> on one connection is turned away with
/// "priority" and comes back at once with its priority raised, which the queue counts as time already waited; after
/// <see cref="MaxPriority"/> such rounds it is turned away with "no opponent" and its search ends. A client that
/// has waited <see cref="PracticeAfterSeconds"/> is offered to the practice opponents, once.
/// </para>
/// <para>
/// On a cluster (<see cref="ISharedQueue"/>) a client is offered to the queue every host shares instead of this
/// host's own, and the pairs made there come back on the next poll: a match message then also names the room
/// service the room is on, which may be another host's.
/// </para>
/// <para>
/// Its owner (<see cref="MatchmakingServer"/>) hands it one connection event or tick at a time and runs what must
/// wait for the store or the cluster (<see cref="IMatchmakingHost"/>).
/// </para>
/// </summary>
internal sealed class MatchmakingService
{
    public const double PriorityAfterSeconds = 20;
    public const double PracticeAfterSeconds = 8;
    public const int MaxPriority = 3;
    public const string NoOpponentReason = "no opponent";
    public const string ReplacedReason = "replaced";
    public const string BadMessageReason = "bad message";
    public const string SilentReason = "announce first";
    public const string TicketRefusedReason = "ticket refused";
    public const string StoppingReason = "the server is stopping";
    private const int MaxMessageBytes = 1024;
    private const int MaxTicketBytes = 768;
    private static readonly TimeSpan AssignmentLifetime = TimeSpan.FromMinutes(10);

    private readonly ServiceContext context;
    private readonly IMatchmakingHost host;
    private readonly TimeProvider clock;
    private readonly long started;
    private readonly ILogger logger;
    private readonly Limits.TrafficSummary traffic;
    private readonly Limits.ServerLimits limits;
    private readonly Dictionary<int, IConnection> peers = new();
    private readonly Dictionary<int, int> strikes = new();
    private readonly HashSet<int> announced = new();
    private readonly Dictionary<int, long> connectedAt = new();
    private readonly Dictionary<string, int> waitingByUser = new(StringComparer.Ordinal);
    private readonly List<(QueueEntry First, QueueEntry Second)> pairs = new();
    private readonly Random random = new();
    private readonly ISharedQueue? shared;
    // Clients waiting in the shared queue, by connection id (the local queue then stays empty).
    private readonly Dictionary<int, QueueEntry> offered = new();

    // Each offer goes to the shared queue under a search id of its own, never the connection's (the library hands a
    // closed connection's id to a later one): a pair made for a search that has ended meanwhile then reaches nobody,
    // and a pair made for a search offered while a poll was out still reaches its client.
    private readonly Dictionary<int, int> searchOf = new();
    private readonly Dictionary<int, int> connectionOf = new();
    private int lastSearch;
    private bool polling;
    private long pairsFormed;

    public MatchmakingService(ServiceContext context, IMatchmakingHost host, IMatchmakingQueue queue, ILogger logger,
        Limits.TrafficSummary traffic, ISharedQueue? shared = null)
    {
        this.shared = shared;
        this.context = context;
        this.host = host;
        this.logger = logger;
        this.traffic = traffic;
        Queue = queue;
        limits = context.Options.Limits;
        clock = context.Clock;
        started = clock.GetTimestamp();
    }

    public IMatchmakingQueue Queue { get; }

    public long PairsFormed => pairsFormed;

    public int WaitingCount => Queue.Count + offered.Count;

    private double Now => clock.GetElapsedTime(started).TotalSeconds;

    /// <summary>A client without a ticket is paired as a new player would be.</summary>
    public static double UnknownRating => new Rating(Players.SqlitePlayerStore.StartMu, Players.SqlitePlayerStore.StartSigma).DuelRating;

    public void Connected(IConnection connection)
    {
        peers[connection.Id] = connection;
        connectedAt[connection.Id] = clock.GetTimestamp();
    }

    public void Closed(IConnection connection) => Forget(connection.Id);

    /// <summary>A player whose session moved to another host searches there, never here as well.</summary>
    public void SignedInElsewhere(string userId)
    {
        if (!waitingByUser.TryGetValue(userId, out int id) || !peers.TryGetValue(id, out var peer))
            return;
        logger.LogInformation("Matchmaking: {User} signed in through another server; the search here ends", userId);
        Forget(id);
        TurnAway(peer, ReplacedReason);
    }

    private void Forget(int peerId)
    {
        peers.Remove(peerId);
        connectedAt.Remove(peerId);
        strikes.Remove(peerId);
        announced.Remove(peerId);
        if (offered.Remove(peerId, out var entry))
            shared!.Withdraw(EndSearch(peerId));
        else if ((entry = Queue.Find(peerId)) is not null)
            Queue.Remove(peerId);
        else
            return;
        if (entry.UserId is not null && waitingByUser.TryGetValue(entry.UserId, out int id) && id == peerId)
            waitingByUser.Remove(entry.UserId);
    }

    public void Received(IConnection peer, ReadOnlySpan<byte> packet)
    {
        int length = packet.Length;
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
        var reader = new BitReader(packet.ToArray()) { MaxStringBytes = MaxTicketBytes };
        if (!ConnectionMessage.TryRead(reader, out var message, out string? error))
        {
            traffic.Note("dropped", "malformed connection messages", peer.Address, $"{length} bytes from peer {peer.Id}: {error}");
            context.Metrics.CountDrop("search: malformed");
            TurnAway(peer, BadMessageReason);
            return;
        }
        announced.Add(peer.Id);
        connectedAt.Remove(peer.Id);
        if (message.Ticket is not { Length: > 0 } ticket)
        {
            Admit(peer, message, null);
            return;
        }
        // A ticket another host of the cluster issued is checked there, off the lock; this host's own at once.
        var reading = context.Tickets.ReadAsync(ticket, peer.Address, clock.GetUtcNow().UtcDateTime);
        if (reading.IsCompletedSuccessfully)
        {
            Admit(peer, message, reading.Result);
            return;
        }
        if (!host.Later(() => reading, answer =>
            {
                // Still the same connection (the library hands a closed connection's id to a later one).
                if (peers.TryGetValue(peer.Id, out var still) && still == peer)
                    Admit(peer, message, answer);
            }))
            TurnAway(peer, StoppingReason);
    }

    private void Admit(IConnection peer, ConnectionMessage message, Players.TicketReading? ticket)
    {
        if (!Enqueue(peer, message, ticket))
        {
            Forget(peer.Id);
            TurnAway(peer, TicketRefusedReason);
        }
    }

    /// <summary>Queues the client; false when it brought another's ticket (one our room service issued to another address or an ended sign-in).</summary>
    private bool Enqueue(IConnection peer, ConnectionMessage message, Players.TicketReading? ticket)
    {
        string? userId = null;
        double rating = UnknownRating;
        if (ticket is not null)
        {
            string? refusal = ticket.Refusal;
            if (ticket.Accepted)
            {
                userId = ticket.UserId;
                rating = new Rating(ticket.Mu, ticket.Sigma).ConservativeRating * 40 + 1000;
            }
            else if (refusal is Players.SignInTickets.OtherAddress or Players.SignInTickets.SignInOver)
            {
                // Somebody else's ticket, read off the wire or kept: it must neither pair as its owner nor end the owner's search.
                traffic.Note("refused", "tickets of other sign-ins", peer.Address, $"peer {peer.Id}: the ticket is {refusal}");
                return false;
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
        if (shared is not null)
        {
            offered.Add(peer.Id, entry);
            if (userId is not null)
                waitingByUser[userId] = peer.Id;
            int search = unchecked(++lastSearch);
            searchOf[peer.Id] = search;
            connectionOf[search] = peer.Id;
            shared.Offer(new SharedSearch(search, userId, rating, 0, priority));
            return true;
        }
        var opponent = Queue.Add(entry, Now);
        if (opponent is null)
        {
            if (userId is not null)
                waitingByUser[userId] = peer.Id;
            return true;
        }
        Matched(opponent, entry);
        return true;
    }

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
        context.Assignments.Add(new MatchAssignment(room, team1.UserId, team2.UserId, clock.GetUtcNow().UtcDateTime + AssignmentLifetime));
        firstPeer.Send(new MatchMessage(room, firstIsTeam1).ToBytes());
        secondPeer.Send(new MatchMessage(room, !firstIsTeam1).ToBytes());
        pairsFormed++;
        logger.LogInformation("Matchmaking: {First} and {Second} meet in {Room}", first, second, room);
    }

    /// <summary>One sweep: pairs whose gaps have widened meet, the silent go, the long-waiting are turned away or get a practice opponent.</summary>
    public void Tick()
    {
        double now = Now;
        pairs.Clear();
        Queue.Sweep(now, pairs);
        foreach (var (first, second) in pairs)
            Matched(first, second);
        DropSilent();
        Poll();
        foreach (var entry in Queue.Waiting.Concat(offered.Values).ToList())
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

    /// <summary>Asks the shared queue for this host's pairs, one poll at a time.</summary>
    private void Poll()
    {
        if (shared is null || polling || offered.Count == 0)
            return;
        int[] waiting = connectionOf.Keys.ToArray();
        polling = host.Later(() => shared.PollAsync(waiting), answer =>
        {
            polling = false;
            Polled(answer);
        });
    }

    /// <summary>Its search id, forgotten: the client's search in the shared queue is over.</summary>
    private int EndSearch(int peerId)
    {
        searchOf.Remove(peerId, out int search);
        connectionOf.Remove(search);
        return search;
    }

    private void Polled(SharedPoll answer)
    {
        foreach (var pair in answer.Pairs)
        {
            if (!connectionOf.TryGetValue(pair.ClientId, out int peerId) || !offered.Remove(peerId, out var entry))
                continue; // its search ended meanwhile; its opponent finds the room empty and its duel is not rated
            EndSearch(peerId);
            if (entry.UserId is not null && waitingByUser.TryGetValue(entry.UserId, out int id) && id == entry.ClientId)
                waitingByUser.Remove(entry.UserId);
            if (!peers.TryGetValue(entry.ClientId, out var peer))
                continue;
            // The room's host admits only this pair; when the room is here, this room service learns it now.
            if (pair.RoomAddress == shared!.RoomAddress)
                context.Assignments.Add(new MatchAssignment(pair.RoomName, pair.Team1UserId, pair.Team2UserId, pair.ExpiresUtc));
            peer.Send(new MatchMessage(pair.RoomName, pair.IsTeam1, pair.RoomAddress).ToBytes());
            pairsFormed++;
            logger.LogInformation("Matchmaking: {Entry} meets its opponent in {Room} at {Address}", entry, pair.RoomName, pair.RoomAddress);
        }
        double now = Now;
        foreach (int search in answer.Unknown)
            if (connectionOf.TryGetValue(search, out int peerId) && offered.TryGetValue(peerId, out var entry))
                shared!.Offer(new SharedSearch(search, entry.UserId, entry.Rating, now - entry.EnqueuedAt, entry.Priority));
    }

    /// <summary>A connection that has not sent its connection message within the limit holds a place for nothing.</summary>
    private void DropSilent()
    {
        if (limits.SignInSeconds <= 0)
            return;
        long now = clock.GetTimestamp(), deadline = limits.SignInSeconds * clock.TimestampFrequency;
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

    private void TurnAway(IConnection peer, string reason)
    {
        context.Metrics.CountRefusal("search: " + reason);
        peer.Close(TurnAwayMessage.WithReason(reason).ToBytes());
    }

    private void Strike(IConnection peer, int length, string reason)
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
