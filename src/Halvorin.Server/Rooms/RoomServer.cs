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
/// The room service on a transport (<see cref="INetwork"/>): sign-in against the player store, the lobby, rooms, typed properties, remote
/// calls with the server's time stamp, the master client and the web hook. The server is the authority: every
/// message is checked against the sender's rights and the bounds in <see cref="RoomLimits"/>; a message that fails
/// is dropped with one log line and the sender goes on (or is let go after repeated garbage or a flood).
/// <para>Network events arrive on the transport's threads and are handled one at a time under one lock.</para>
/// </summary>
public sealed class RoomServer : IOnlineService
{
    /// <summary>Malformed messages a client may send before it is disconnected.</summary>
    public const int MaxStrikes = 3;

    private const int MaxClients = 30_000;
    private readonly object gate = new();
    private TimeProvider clock = TimeProvider.System;
    private long started;
    private readonly Dictionary<IConnection, RoomSession> sessions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RoomSession> byUser = new(StringComparer.Ordinal);
    private IRoomRegistry rooms = new InMemoryRoomRegistry();
    private readonly BitWriter writer = new(256);
    private readonly BitReader reader = new([]) { MaxStringBytes = RoomLimits.MaxMessageBytes };
    private readonly byte[] receiveBuffer = new byte[RoomLimits.MaxMessageBytes];
    private ServiceContext context = null!;
    private ILogger logger = null!;
    private IServerTransport? transport;
    private WorkQueue? work;
    private DuelWebHook? webHook;
    private ITimer? housekeeping;
    private long messagesRelayed;
    private long messagesHandled;
    private TimeSpan receivedAt;

    public string Name => "room service";

    public int Port => transport?.Port ?? 0;

    /// <summary>Sockets sharing the port, each with its own network thread.</summary>
    public int Listeners => transport?.Listeners ?? 0;

    /// <summary>Seconds since the service started: the clock every member shares.</summary>
    public double ServerTime => clock.GetElapsedTime(started).TotalSeconds;

    public int SessionCount
    {
        get { lock (gate) return sessions.Count; }
    }

    public int RoomCount
    {
        get { lock (gate) return rooms.Count; }
    }

    public long MessagesRelayed => Interlocked.Read(ref messagesRelayed);

    /// <summary>Store and cluster work (sign-ins, room claims, duel results) begun and not yet done.</summary>
    public int PendingWork => (work?.Pending ?? 0) + Volatile.Read(ref offLock);

    private int offLock;
    private bool stopping;
    private readonly HashSet<Task> inFlight = new();

    /// <summary>
    /// Runs a store or cluster call off the lock; the work takes the lock itself to apply the answer, and what it
    /// sent is flushed. False once the service is stopping. Called under the lock.
    /// </summary>
    private bool OffLock(Func<Task> work)
    {
        if (stopping)
            return false;
        Interlocked.Increment(ref offLock);
        var task = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room: store or cluster work failed");
            }
            finally
            {
                TriggerUpdate();
                Interlocked.Decrement(ref offLock);
            }
        });
        inFlight.Add(task);
        _ = task.ContinueWith(done =>
        {
            lock (gate)
                inFlight.Remove(done);
        }, TaskScheduler.Default);
        return true;
    }

    /// <summary>Matched duel rooms with someone in them, and the players in those rooms.</summary>
    public (int Duels, int Players) Occupancy()
    {
        lock (gate)
        {
            int duels = 0, players = 0;
            foreach (var room in rooms.Rooms)
            {
                if (room.Assignment is null || room.Members.Count == 0)
                    continue;
                duels++;
                players += room.Members.Count;
            }
            return (duels, players);
        }
    }

    /// <summary>Messages taken from clients, dropped ones included.</summary>
    public long MessagesHandled => Interlocked.Read(ref messagesHandled);

    public Task StartAsync(ServiceContext serviceContext, CancellationToken cancellationToken)
    {
        context = serviceContext;
        clock = context.Clock;
        started = clock.GetTimestamp();
        logger = context.LoggerFactory.CreateLogger<RoomServer>();
        work = new WorkQueue(logger);
        webHook = new DuelWebHook(context.Players, context.DuelResults, logger);
        context.Metrics.SignedInPlayers = () => { lock (gate) return byUser.Count; };
        context.Health.Add("room service", () => transport?.IsRunning == true);
        context.Metrics.PlayersInDuels = () => Occupancy().Players;
        context.Metrics.DuelsRunning = () => Occupancy().Duels;
        var address = context.Options.BindAddress;
        var settings = new ListenSettings(address, context.Options.RoomPort, ServiceNames.RoomsApp)
        {
            Listeners = RoomListeners(context.Options),
            MaxConnections = MaxClients,
            DisconnectTimeoutMs = context.Options.DisconnectTimeoutMs,
            AnswerPings = true,
            Log = line => logger.LogWarning("Room: {Note}", line),
        };
        try
        {
            transport = context.Network.Listen(settings, new Handler(this));
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"The room service cannot listen: {e.Message}", e);
        }
        if (context.RoomRegistry is { } shared)
            rooms = shared(Port);
        context.Players.SignedInElsewhere += OnSignedInElsewhere;
        housekeeping = clock.CreateTimer(_ => Housekeeping(), null, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250));
        logger.LogInformation("Room service on {Address}:{Port} (UDP; network threads: {Listeners})", address, Port, Listeners);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (context is not null)
            context.Players.SignedInElsewhere -= OnSignedInElsewhere;
        if (housekeeping is not null)
            await housekeeping.DisposeAsync().ConfigureAwait(false);
        transport?.Stop(sayGoodbye: true);
        Task[] running;
        lock (gate)
        {
            stopping = true;
            running = inFlight.ToArray();
        }
        await Task.WhenAll(running).ConfigureAwait(false);
        // Results already accepted are written before the store closes.
        if (work is not null)
            await work.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// How many sockets share the room port. Each network thread walks all of its peers on every send tick, so
    /// ten thousand peers on one thread delay every relay by milliseconds; on Linux the kernel spreads clients over
    /// sockets bound with SO_REUSEPORT by their address and port, and each client stays on its socket.
    /// </summary>
    internal static int RoomListeners(ServerOptions options) =>
        options.RoomListeners is int given ? Math.Max(1, given)
        : OperatingSystem.IsLinux() ? Math.Clamp(Environment.ProcessorCount / 4, 1, 4) : 1;

    private long Now => clock.GetTimestamp();

    private TimeSpan Elapsed => clock.GetElapsedTime(started);

    private long TicksPerSecond => clock.TimestampFrequency;

    /// <summary>Sends what the handling just queued instead of at the network threads' next walk.</summary>
    private void TriggerUpdate() => transport?.Flush();

    /// <summary>The transport's calls, taken one at a time under the server's lock.</summary>
    private sealed class Handler(RoomServer server) : IConnectionHandler
    {
        public void Connected(IConnection connection) => server.OnConnected(connection);

        public void Received(IConnection connection, ReadOnlySpan<byte> message) => server.OnReceive(connection, message);

        public void Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason) => server.OnClosed(connection);
    }

    private void OnSignedInElsewhere(string userId)
    {
        lock (gate)
        {
            if (!byUser.TryGetValue(userId, out var session))
                return;
            logger.LogInformation("Room: {User} signed in through another server; the session here is closed", userId);
            Close(session, "signed in elsewhere");
        }
        TriggerUpdate();
    }

    private void OnConnected(IConnection connection)
    {
        lock (gate)
            sessions[connection] = new RoomSession(connection, Now, TicksPerSecond);
    }

    private void OnClosed(IConnection connection)
    {
        lock (gate)
        {
            if (!sessions.Remove(connection, out var session))
                return;
            session.Connected = false;
            if (session.UserId is not null && byUser.TryGetValue(session.UserId, out var current) && current == session)
                byUser.Remove(session.UserId);
            LeaveRoom(session);
        }
        TriggerUpdate();
    }

    private void OnReceive(IConnection connection, ReadOnlySpan<byte> message)
    {
        var arrived = Elapsed;
        int length = message.Length;
        Interlocked.Increment(ref messagesHandled);
        lock (gate)
        {
            if (!sessions.TryGetValue(connection, out var session) || session.Closing)
                return;
            receivedAt = arrived;
            if (!session.Limiter.TryTake(Now))
            {
                DropFlood(session, length);
                return;
            }
            if (length == 0 || length > RoomLimits.MaxMessageBytes)
            {
                Drop(session, length, length == 0 ? "empty message" : $"message over {RoomLimits.MaxMessageBytes} bytes", "size");
                return;
            }
            message.CopyTo(receiveBuffer);
            reader.Reset(receiveBuffer, 0, length);
            try
            {
                Handle(session, RoomRequests.Read(reader), length);
            }
            catch (FormatException e)
            {
                Drop(session, length, e.Message);
            }
        }
        TriggerUpdate();
    }

    private void Handle(RoomSession session, IRoomRequest request, int length)
    {
        switch (request)
        {
            case TimeRequest time:
                Send(session, new TimeReplyEvent(time.ClientTime, ServerTime));
                return;
            case SignInRequest signIn:
                SignIn(session, signIn);
                return;
        }
        if (!session.SignedIn)
        {
            Drop(session, length, $"{request.Op} before signing in", "before sign-in");
            return;
        }
        switch (request)
        {
            case JoinLobbyRequest:
                session.InLobby = true;
                Send(session, new JoinedLobbyEvent());
                break;
            case JoinRoomRequest join:
                JoinOrCreate(session, join);
                break;
            case SetPlayerPropertiesRequest set:
                SetPlayerProperties(session, set);
                break;
            case SetRoomPropertiesRequest set:
                SetRoomProperties(session, set);
                break;
            case CallRequest call:
                Call(session, call);
                break;
            case InstantiateRequest make:
                Instantiate(session, make);
                break;
            case SetMasterRequest master:
                SetMaster(session, master);
                break;
            case SetNickNameRequest nick:
                SetNickName(session, nick);
                break;
        }
    }

    // Sign-in

    private void SignIn(RoomSession session, SignInRequest request)
    {
        string userId = request.UserId, userName = request.UserName, secret = request.Secret;
        if (session.SignedIn || session.SigningIn)
        {
            Refuse(session, RoomOpCode.SignIn, "already signed in");
            return;
        }
        if (userId.Length == 0 || userId.Any(char.IsControl))
        {
            RefuseSignIn(session, "a user id is needed");
            return;
        }
        session.SigningIn = true;
        string name = CleanNickName(userName);
        bool started = OffLock(async () =>
        {
            var result = await context.Players.SignInAsync(userId, secret.Length == 0 ? null : secret, name).ConfigureAwait(false);
            lock (gate)
                CompleteSignIn(session, userId, result);
        });
        if (!started)
            RefuseSignIn(session, "the server is stopping");
    }

    private void CompleteSignIn(RoomSession session, string userId, SignInResult result)
    {
        session.SigningIn = false;
        if (!session.Connected)
            return;
        if (!result.Accepted)
        {
            logger.LogWarning("Room: sign-in of {User} from {Peer} refused: {Reason}", userId, session.Connection.RemoteAddress, result.RefusedReason);
            RefuseSignIn(session, result.RefusedReason!);
            return;
        }
        if (byUser.TryGetValue(userId, out var older) && older != session)
        {
            // One session per player: the newer sign-in wins, so a player is never in two places at once.
            logger.LogInformation("Room: {User} signed in again; the older session is closed", userId);
            Close(older, "signed in elsewhere");
        }
        byUser[userId] = session;
        context.Metrics.CountSignIn();
        context.Players.SessionBegan(userId);
        var player = result.Player!;
        session.UserId = userId;
        session.NickName = player.Name;
        Send(session, new SignedInEvent(player.Name, player.Mu.ToString("R", CultureInfo.InvariantCulture),
            player.Sigma.ToString("R", CultureInfo.InvariantCulture), result.IssuedSecret ?? "",
            context.Tickets.Issue(userId, player.Mu, player.Sigma, clock.GetUtcNow().UtcDateTime)));
    }

    private void RefuseSignIn(RoomSession session, string reason)
    {
        context.Metrics.CountRefusal("SignIn");
        // The refusal rides on the disconnect itself: a reliable message sent just before may be cut off by it.
        Close(session, RoomLimits.SignInRefusedPrefix + reason);
    }

    // Rooms

    private void JoinOrCreate(RoomSession session, JoinRoomRequest request)
    {
        string name = request.Name;
        if (session.Room is not null || session.Joining)
        {
            JoinFailed(session, 1, "already in a room");
            return;
        }
        if (name.Length == 0)
        {
            JoinFailed(session, 2, "a room needs a name");
            return;
        }
        if (rooms.TryGet(name, out var room))
        {
            Enter(session, room, created: false);
            return;
        }
        // A new name: the registry (other hosts) may hold it, and the pair matchmaking named for it may be kept
        // elsewhere. Both are asked off the lock; a registry of this process answers at once.
        var claim = rooms.ClaimAsync(name);
        var pair = context.Assignments.FindAsync(name);
        if (claim.IsCompletedSuccessfully && pair.IsCompletedSuccessfully)
        {
            Opened(session, request, claim.Result, pair.Result);
            return;
        }
        session.Joining = true;
        bool started = OffLock(async () =>
        {
            string? elsewhere = await claim.ConfigureAwait(false);
            var assignment = await pair.ConfigureAwait(false);
            lock (gate)
            {
                session.Joining = false;
                Opened(session, request, elsewhere, assignment);
            }
        });
        if (!started)
        {
            session.Joining = false;
            JoinFailed(session, 5, "the server is stopping");
        }
    }

    /// <summary>The answers for a new room name are in: open the room here (or join it, made meanwhile) or refuse.</summary>
    private void Opened(RoomSession session, JoinRoomRequest request, string? elsewhere, MatchAssignment? assignment)
    {
        bool gone = !session.Connected || session.Closing || session.Room is not null;
        if (rooms.TryGet(request.Name, out var room))
        {
            if (!gone)
                Enter(session, room, created: false);
            return;
        }
        if (elsewhere is not null)
        {
            if (!gone)
                JoinFailed(session, 5, elsewhere);
            return;
        }
        var options = new RoomOptions
        {
            IsVisible = request.IsVisible,
            MaxPlayers = request.MaxPlayers <= 0 ? RoomLimits.MaxMembers : Math.Min(request.MaxPlayers, RoomLimits.MaxMembers),
            EmptyRoomTtl = Math.Clamp(request.EmptyRoomTtl, 0, RoomLimits.MaxEmptyRoomTtl),
        };
        room = rooms.Create(request.Name, options, assignment);
        if (gone)
        {
            // Claimed for a player who left meanwhile: give the name back.
            rooms.Remove(room);
            return;
        }
        Enter(session, room, created: true);
    }

    private void Enter(RoomSession session, Room room, bool created)
    {
        if (room.Members.Count >= room.Options.MaxPlayers)
        {
            JoinFailed(session, 3, "the room is full");
            return;
        }
        if (!TryTeamFor(session, room, out bool? team, out string? refusal))
        {
            if (created)
                rooms.Remove(room);
            JoinFailed(session, 4, refusal!);
            return;
        }
        session.Team = team;
        session.Room = room;
        session.ActorNumber = room.NextActor++;
        if (team == true) room.Team1UserId = session.UserId;
        else if (team == false) room.Team2UserId = session.UserId;
        room.Members.Add(session);
        rooms.Joined(room, session);
        room.EmptySinceTicks = 0;
        if (room.Members.Count == 1)
            room.MasterActor = session.ActorNumber;

        Send(session, new JoinedRoomEvent(room.Id, room.Name, created, session.ActorNumber, room.MasterActor,
            room.Members.Select(Member).ToArray(), room.Properties, room.Objects.Values.ToArray()));
        SendToOthers(room, session, new PlayerEnteredEvent(Member(session)));
    }

    /// <summary>
    /// The team a joining player plays for. In a room the matchmaking server named, the pair's user ids and the
    /// team flag it sent them decide, and nobody else gets in; elsewhere a player's own "isTeam1" counts unless
    /// the other member already holds that team.
    /// </summary>
    private static bool TryTeamFor(RoomSession session, Room room, out bool? team, out string? refusal)
    {
        team = null;
        refusal = null;
        bool? claimed = session.Properties.TryGet<bool>(DuelKeys.IsTeam1, out bool flag) ? flag : null;
        if (room.Assignment is { } assignment)
        {
            if (session.UserId == assignment.Team1UserId) team = true;
            else if (session.UserId == assignment.Team2UserId) team = false;
            else if (claimed is bool wanted && (wanted ? assignment.Team1UserId : assignment.Team2UserId) is null
                     && (wanted ? room.Team1UserId : room.Team2UserId) is null)
                team = wanted;
            else
            {
                refusal = "this room belongs to another match";
                return false;
            }
            if (claimed is bool own && own != team)
            {
                refusal = "the team flag does not match the match";
                return false;
            }
            return true;
        }
        if (claimed is bool requested && room.Members.Exists(m => m.Team == requested))
        {
            refusal = "that team is taken";
            return false;
        }
        team = claimed;
        return true;
    }

    private void JoinFailed(RoomSession session, short code, string reason) => Send(session, new JoinFailedEvent(code, reason));

    private void LeaveRoom(RoomSession session)
    {
        var room = session.Room;
        if (room is null)
            return;
        session.Room = null;
        room.Members.Remove(session);
        rooms.Left(room, session);
        SendToAll(room, new PlayerLeftEvent(session.ActorNumber));
        if (room.Members.Count == 0)
        {
            if (room.Options.EmptyRoomTtl == 0)
                rooms.Remove(room);
            else
                room.EmptySinceTicks = Now;
            return;
        }
        if (room.MasterActor == session.ActorNumber)
        {
            room.MasterActor = room.Members.Min(m => m.ActorNumber);
            SendToAll(room, new MasterSwitchedEvent(room.MasterActor));
        }
    }

    // Properties

    private void SetPlayerProperties(RoomSession session, SetPlayerPropertiesRequest request)
    {
        int target = request.TargetActor;
        bool forward = request.Forward;
        var changes = request.Changes;
        if (target != 0 && target != session.ActorNumber)
        {
            Refuse(session, RoomOpCode.SetPlayerProperties, "a player sets only its own properties");
            return;
        }
        if (!FitsTable(session.Properties, changes))
        {
            Refuse(session, RoomOpCode.SetPlayerProperties, "too many properties");
            return;
        }
        if (changes.TryGetValue(DuelKeys.IsTeam1, out var flag))
        {
            if (flag is not bool wanted)
            {
                Refuse(session, RoomOpCode.SetPlayerProperties, "isTeam1 is a bool");
                return;
            }
            if (session.Room is { } current && (session.Team is bool team ? team != wanted : current.Members.Exists(m => m != session && m.Team == wanted)))
            {
                Refuse(session, RoomOpCode.SetPlayerProperties, "the team cannot change in the room");
                return;
            }
            if (session.Room is not null)
                session.Team = wanted;
        }
        session.Properties.Merge(changes);
        if (forward)
            logger.LogDebug("Room: {Session} forwarded {Count} player properties", session, changes.Count);
        if (session.Room is not { } room)
            return;
        SendToAll(room, new PlayerPropertiesEvent(session.ActorNumber, changes));
    }

    private void SetRoomProperties(RoomSession session, SetRoomPropertiesRequest request)
    {
        int roomId = request.RoomId;
        bool forward = request.Forward;
        var changes = request.Changes;
        if (session.Room is not { } room || room.Id != roomId)
        {
            Refuse(session, RoomOpCode.SetRoomProperties, "not a member of that room");
            return;
        }
        if (!FitsTable(room.Properties, changes))
        {
            Refuse(session, RoomOpCode.SetRoomProperties, "too many properties");
            return;
        }
        bool isMaster = room.MasterActor == session.ActorNumber;
        foreach (var (key, value) in changes)
        {
            if (!DuelKeys.IsScoreKey(key))
                continue;
            bool keyTeam = DuelKeys.ScoreKeyTeam(key);
            int last = keyTeam ? room.Team1LastScore : room.Team2LastScore;
            bool own = session.Team == keyTeam;
            // A player writes its own team's score; the master may also repeat what the other player last wrote.
            if (value is not int score || score < 0 || !(own || (isMaster && score == last)))
            {
                Refuse(session, RoomOpCode.SetRoomProperties, $"{key} is not this player's to write");
                return;
            }
        }
        bool final = forward && changes.ContainsKey(DuelKeys.Team1Score) && changes.ContainsKey(DuelKeys.Team2Score);
        if (forward && (!final || !isMaster || (int)changes[DuelKeys.Team1Score] != OwnOrLast(room, session, true, changes)
                        || (int)changes[DuelKeys.Team2Score] != OwnOrLast(room, session, false, changes)))
        {
            Refuse(session, RoomOpCode.SetRoomProperties, "the final scores come from the master and match what each player wrote");
            return;
        }
        foreach (var (key, value) in changes)
        {
            if (DuelKeys.IsScoreKey(key) && session.Team == DuelKeys.ScoreKeyTeam(key))
            {
                if (DuelKeys.ScoreKeyTeam(key)) room.Team1LastScore = (int)value;
                else room.Team2LastScore = (int)value;
            }
        }
        room.Properties.Merge(changes);
        SendToAll(room, new RoomPropertiesEvent(changes));
        if (final)
            ForwardResult(room);
    }

    /// <summary>The score a final update must carry for a team: what its own player last wrote.</summary>
    private static int OwnOrLast(Room room, RoomSession writerSession, bool team, PropertyTable changes)
    {
        // The master's own key in the same update counts as its own latest write.
        if (writerSession.Team == team)
            return (int)changes[team ? DuelKeys.Team1Score : DuelKeys.Team2Score];
        return team ? room.Team1LastScore : room.Team2LastScore;
    }

    private void ForwardResult(Room room)
    {
        if (room.ResultForwarded)
        {
            logger.LogInformation("Room: {Room} forwarded its result again; ignored", room.Name);
            return;
        }
        room.ResultForwarded = true;
        // Who to tell what the store keeps afterwards: the two teams' players, else whoever is in the room.
        var members = room.Members.Select(m => m.UserId).OfType<string>().ToList();
        string? first = room.Team1UserId ?? members.ElementAtOrDefault(0);
        string? second = room.Team2UserId ?? members.FirstOrDefault(u => u != first);
        DuelOutcome? outcome = null;
        if (room.Assignment is null || room.Team1UserId is not { } team1 || room.Team2UserId is not { } team2 || team1 == team2)
            logger.LogInformation("Room: {Room} was not a matched duel of two signed-in players; not rated", room.Name);
        else
            outcome = new DuelOutcome(room.Name, team1, team2, room.Team1LastScore, room.Team2LastScore);
        bool posted = work!.Post(async () =>
        {
            if (outcome is not null)
                await webHook!.FinalScoresAsync(outcome).ConfigureAwait(false);
            await TellStoredRatingsAsync(first, second).ConfigureAwait(false);
        });
        if (!posted)
            logger.LogWarning("Room: {Room} ended while stopping; not rated", room.Name);
    }

    /// <summary>Each player hears the rating the store now keeps for it, and the opponent's: the results show these.</summary>
    private async Task TellStoredRatingsAsync(string? first, string? second)
    {
        var firstRecord = first is null ? null : await context.Players.FindAsync(first).ConfigureAwait(false);
        var secondRecord = second is null ? null : await context.Players.FindAsync(second).ConfigureAwait(false);
        lock (gate)
        {
            Tell(first, firstRecord, secondRecord);
            Tell(second, secondRecord, firstRecord);
        }
        TriggerUpdate();

        void Tell(string? userId, PlayerRecord? own, PlayerRecord? other)
        {
            if (userId is null || own is null || !byUser.TryGetValue(userId, out var session) || !session.Connected)
                return;
            Send(session, new RatingStoredEvent(own.Mu, own.Sigma, DuelRatingOf(own), other is null ? 0 : DuelRatingOf(other)));
        }
    }

    private static int DuelRatingOf(PlayerRecord player) => DuelRating.Shown(player.Mu, player.Sigma);

    private static bool FitsTable(PropertyTable current, PropertyTable changes)
    {
        int added = 0;
        foreach (string key in changes.Keys)
            if (!current.ContainsKey(key))
                added++;
        return current.Count + added <= RoomLimits.MaxPropertiesPerTable;
    }

    // Calls, objects, master, nickname

    private void Call(RoomSession session, CallRequest request)
    {
        int roomId = request.RoomId, viewId = request.ViewId;
        if (session.Room is not { } room || room.Id != roomId)
        {
            Refuse(session, RoomOpCode.Call, "not a member of that room");
            return;
        }
        if (!room.Objects.ContainsKey(viewId))
        {
            Refuse(session, RoomOpCode.Call, $"no object {viewId} in the room");
            return;
        }
        // The sender stamped the call with its view of the server clock; a stamp far from ours is replaced.
        double now = ServerTime;
        double stamp = Math.Abs(request.Stamp - now) <= 1.0 ? request.Stamp : now;
        SendToOthers(room, session, new CallEvent(session.ActorNumber, viewId, request.Method, stamp, request.Arguments));
        Interlocked.Increment(ref messagesRelayed);
        context.Metrics.RecordRelay(Elapsed - receivedAt);
    }

    private void Instantiate(RoomSession session, InstantiateRequest request)
    {
        int roomId = request.RoomId, viewId = request.ViewId;
        string template = request.Template;
        float x = request.X, y = request.Y;
        if (session.Room is not { } room || room.Id != roomId)
        {
            Refuse(session, RoomOpCode.Instantiate, "not a member of that room");
            return;
        }
        if (viewId / RoomLimits.ViewIdsPerActor != session.ActorNumber || viewId % RoomLimits.ViewIdsPerActor == 0
            || room.Objects.ContainsKey(viewId) || room.Objects.Count >= RoomLimits.MaxRoomObjects
            || template.Length == 0 || !float.IsFinite(x) || !float.IsFinite(y))
        {
            Refuse(session, RoomOpCode.Instantiate, $"object {viewId} cannot be made");
            return;
        }
        var record = new RoomObjectRecord(viewId, template, x, y, session.ActorNumber);
        room.Objects.Add(viewId, record);
        SendToOthers(room, session, new ObjectCreatedEvent(record));
    }

    private void SetMaster(RoomSession session, SetMasterRequest request)
    {
        int roomId = request.RoomId, actor = request.Actor;
        if (session.Room is not { } room || room.Id != roomId || room.MasterActor != session.ActorNumber || room.Member(actor) is null)
        {
            Refuse(session, RoomOpCode.SetMaster, "only the master hands the role to a member");
            return;
        }
        room.MasterActor = actor;
        SendToAll(room, new MasterSwitchedEvent(actor));
    }

    private void SetNickName(RoomSession session, SetNickNameRequest request)
    {
        string name = CleanNickName(request.Name);
        session.NickName = name;
        if (session.Room is not { } room)
            return;
        SendToOthers(room, session, new NickNameEvent(session.ActorNumber, name));
    }

    /// <summary>Names are shown to other players: no control characters, trimmed, at most 24 characters.</summary>
    internal static string CleanNickName(string name)
    {
        var clean = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return clean.Length <= RoomLimits.MaxNickNameChars ? clean : clean[..RoomLimits.MaxNickNameChars];
    }

    // Writing

    private static RoomMember Member(RoomSession member) => new(member.ActorNumber, member.NickName, member.Properties);

    private void Begin(IRoomEvent message)
    {
        writer.Reset();
        message.Write(writer);
    }

    private void Send(RoomSession session, IRoomEvent message)
    {
        Begin(message);
        SendWritten(session);
    }

    private void SendWritten(RoomSession session)
    {
        if (!session.Connected)
            return;
        session.Connection.Send(writer.WrittenSpan);
    }

    private void SendToAll(Room room, IRoomEvent message)
    {
        Begin(message);
        foreach (var member in room.Members)
            SendWritten(member);
    }

    private void SendToOthers(Room room, RoomSession sender, IRoomEvent message)
    {
        Begin(message);
        foreach (var member in room.Members)
            if (member != sender)
                SendWritten(member);
    }

    private void Refuse(RoomSession session, RoomOpCode op, string reason)
    {
        context.Metrics.CountRefusal(op.ToString());
        logger.LogWarning("Room: refused {Op} from {Session}: {Reason}", op, session, reason);
        Send(session, new RefusedEvent((byte)op, reason));
    }

    private void Drop(RoomSession session, int length, string reason, string kind = "malformed")
    {
        context.Metrics.CountDrop(kind);
        session.Strikes++;
        logger.LogWarning("Room: dropped a {Length}-byte message from {Session}: {Reason}", length, session, reason);
        if (session.Strikes >= MaxStrikes)
        {
            logger.LogWarning("Room: {Session} let go after {Strikes} bad messages", session, session.Strikes);
            Close(session, "bad messages");
        }
    }

    private void DropFlood(RoomSession session, int length)
    {
        context.Metrics.CountDrop("flood");
        long now = Now;
        if (now - session.LastDropLogTicks > TicksPerSecond)
        {
            session.LastDropLogTicks = now;
            logger.LogWarning("Room: dropping messages from {Session}: over {Rate} a second ({Length} bytes)", session,
                RoomLimits.MessagesPerSecond, length);
        }
        if (session.Limiter.Refused > RoomLimits.MessageBurst * 4)
        {
            logger.LogWarning("Room: {Session} let go for flooding", session);
            Close(session, "flood");
        }
    }

    /// <summary>Lets a client go; what it still sends before the library closes the connection is ignored.</summary>
    private void Close(RoomSession session, string reason)
    {
        if (session.Closing)
            return;
        session.Closing = true;
        session.Connection.Close(System.Text.Encoding.UTF8.GetBytes(reason));
    }

    private void Housekeeping()
    {
        try
        {
            lock (gate)
            {
                long now = Now;
                foreach (var room in rooms.Rooms.Where(r => r.Members.Count == 0 && r.EmptySinceTicks != 0
                             && now - r.EmptySinceTicks >= r.Options.EmptyRoomTtl * (TicksPerSecond / 1000)).ToList())
                    rooms.Remove(room);
            }
            context.Assignments.RemoveExpired(clock.GetUtcNow().UtcDateTime);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room: housekeeping failed");
        }
    }
}
