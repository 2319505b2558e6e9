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
/// The room service's rules, without sockets, threads or locks: sign-in against the player store, the lobby,
/// rooms and their members, the master role, typed properties, remote calls with the server's time stamp, and
/// the duel's authority (<see cref="DuelAuthority"/>). The server is the authority: every message is checked
/// against the sender's rights and the bounds in <see cref="RoomLimits"/>; a message that fails is dropped with one
/// log line and the sender goes on (or is let go after repeated garbage or a flood).
/// <para>
/// Its owner (<see cref="RoomServer"/>) hands it one connection event at a time, and runs what must wait for the
/// store or the cluster (<see cref="IRoomServiceHost"/>); what comes back is handed in the same way.
/// </para>
/// </summary>
internal sealed class RoomService
{
    /// <summary>Malformed messages a client may send before it is disconnected.</summary>
    public const int MaxStrikes = 3;

    private readonly ServiceContext context;
    private readonly IRoomServiceHost host;
    private readonly TimeProvider clock;
    private readonly long started;
    private readonly ILogger logger;
    private readonly DuelWebHook webHook;
    private readonly Dictionary<IConnection, RoomSession> sessions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RoomSession> byUser = new(StringComparer.Ordinal);
    private readonly IRoomRegistry rooms;
    private readonly BitWriter writer = new(256);
    // Keys and call names repeat all day: the pool hands out one copy of each instead of a new string per message.
    private readonly BitReader reader = new([]) { MaxStringBytes = RoomLimits.MaxMessageBytes, Strings = new StringPool() };
    private readonly byte[] receiveBuffer = new byte[RoomLimits.MaxMessageBytes];
    // A message's property changes are merged or written before the next message is read: one table serves all.
    private readonly PropertyTable changesRead = new();
    private long messagesRelayed;
    private TimeSpan receivedAt;

    private readonly Limits.ServerLimits limits;
    private readonly Limits.TrafficSummary traffic;
    private readonly Dictionary<string, int> roomsMade = new(StringComparer.Ordinal);

    public RoomService(ServiceContext context, IRoomServiceHost host, IRoomRegistry rooms, ILogger logger, Limits.TrafficSummary traffic)
    {
        this.context = context;
        this.host = host;
        this.rooms = rooms;
        this.logger = logger;
        this.traffic = traffic;
        limits = context.Options.Limits;
        clock = context.Clock;
        started = clock.GetTimestamp();
        webHook = new DuelWebHook(context.Players, context.DuelResults, logger, context.Clock);
    }

    /// <summary>Seconds since the service started: the clock every member shares.</summary>
    public double ServerTime => clock.GetElapsedTime(started).TotalSeconds;

    /// <summary>Time since the service started, as the relay figure measures it.</summary>
    public TimeSpan Elapsed => clock.GetElapsedTime(started);

    public int SessionCount => sessions.Count;

    public int SignedInCount => byUser.Count;

    public int RoomCount => rooms.Count;

    public long MessagesRelayed => messagesRelayed;

    private long Now => clock.GetTimestamp();

    private long TicksPerSecond => clock.TimestampFrequency;

    /// <summary>Matched duel rooms with someone in them, and the players in those rooms.</summary>
    public (int Duels, int Players) Occupancy()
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

    public void SignedInElsewhere(string userId)
    {
        if (!byUser.TryGetValue(userId, out var session))
            return;
        logger.LogInformation("Room: {User} signed in through another server; the session here is closed", userId);
        Close(session, "signed in elsewhere");
    }

    public void Connected(IConnection connection) =>
        sessions[connection] = new RoomSession(connection, Now, TicksPerSecond, limits.RefusalsPerMinute);

    public void Closed(IConnection connection)
    {
        if (!sessions.Remove(connection, out var session))
            return;
        session.Connected = false;
        if (session.UserId is not null && session.TicketSession is not null)
            context.Tickets.End(session.UserId, session.TicketSession);
        if (session.UserId is not null && byUser.TryGetValue(session.UserId, out var current) && current == session)
            byUser.Remove(session.UserId);
        LeaveRoom(session);
    }

    /// <summary>One message from a client, taken when it arrived (for the relay figure).</summary>
    public void Received(IConnection connection, ReadOnlySpan<byte> message, TimeSpan arrived)
    {
        int length = message.Length;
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
            Handle(session, length);
        }
        catch (FormatException e)
        {
            Drop(session, length, e.Message);
        }
    }

    /// <summary>
    /// Reads the whole message, then acts on it. Each request type is read through its own reader, so the ones the
    /// duel sends all the time (score updates, calls, clock samples: structs) never make a heap object here.
    /// </summary>
    private void Handle(RoomSession session, int length)
    {
        var op = (RoomOpCode)reader.ReadByte();
        switch (op)
        {
            case RoomOpCode.TimeRequest:
                Send(session, new TimeReplyEvent(TimeRequest.Read(reader).ClientTime, ServerTime));
                return;
            case RoomOpCode.SignIn:
                SignIn(session, SignInRequest.Read(reader));
                return;
            case RoomOpCode.SetRoomProperties:
                var setRoom = SetRoomPropertiesRequest.Read(reader, changesRead);
                if (SignedIn(session, op, length))
                    SetRoomProperties(session, setRoom);
                return;
            case RoomOpCode.Call:
                var call = CallRequest.Read(reader);
                if (SignedIn(session, op, length))
                    Call(session, call);
                return;
        }
        // The rest are rare (joining, objects, the master, names, recordings): read through the shared reader.
        reader.Reset(receiveBuffer, 0, length);
        var request = RoomRequests.Read(reader, changesRead);
        if (!SignedIn(session, op, length))
            return;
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
            case InstantiateRequest make:
                Instantiate(session, make);
                break;
            case SetMasterRequest master:
                SetMaster(session, master);
                break;
            case SetNickNameRequest nick:
                SetNickName(session, nick);
                break;
            case FightRecordingRequest part:
                TakeRecordingPart(session, part);
                break;
        }
    }

    /// <summary>False, and the message dropped, for a request other than the clock's before signing in.</summary>
    private bool SignedIn(RoomSession session, RoomOpCode op, int length)
    {
        if (session.SignedIn)
            return true;
        Drop(session, length, $"{op} before signing in", "before sign-in");
        return false;
    }

    /// <summary>A team's player hands in its fight's recording part by part; the final scores are proved by it.</summary>
    private void TakeRecordingPart(RoomSession session, FightRecordingRequest request)
    {
        if (session.Room is not { } room || room.Id != request.RoomId || session.Team is not bool team)
        {
            Refuse(session, RoomOpCode.FightRecording, "not a team's player in that room");
            return;
        }
        // Only a matched duel is rated, so only its players' recordings are kept (at most two per matched room).
        if (room.Assignment is null)
        {
            Refuse(session, RoomOpCode.FightRecording, "not a matched duel");
            return;
        }
        if ((team ? room.Team1Recording : room.Team2Recording).Add(request.Part, request.Parts, request.Bytes) is { } refusal)
            Refuse(session, RoomOpCode.FightRecording, refusal);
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
        var address = session.Connection.Address;
        bool started = host.Later(async () =>
            {
                if (Limits.ReservedIds.IsReserved(userId))
                    return SignInResult.Refused("this id cannot be signed into");
                if (await context.Players.FindAsync(userId).ConfigureAwait(false) is null && !context.Accounts.TryCreate(userId, address))
                    return SignInResult.Refused("too many new accounts from this address");
                return await context.Players.SignInAsync(userId, secret.Length == 0 ? null : secret, name).ConfigureAwait(false);
            },
            result => CompleteSignIn(session, userId, result));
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
            traffic.Note("refused", "sign-ins", session.Connection.Address, $"{userId} from {session.Connection.RemoteAddress}: {result.RefusedReason}");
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
        string ticket = context.Tickets.Issue(userId, player.Mu, player.Sigma, session.Connection.Address, clock.GetUtcNow().UtcDateTime,
            out string ticketSession);
        session.TicketSession = ticketSession;
        Send(session, new SignedInEvent(player.Name, player.Mu.ToString("R", CultureInfo.InvariantCulture),
            player.Sigma.ToString("R", CultureInfo.InvariantCulture), result.IssuedSecret ?? "", ticket));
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
        bool started = host.Later(async () => (await claim.ConfigureAwait(false), await pair.ConfigureAwait(false)), answer =>
        {
            session.Joining = false;
            Opened(session, request, answer.Item1, answer.Item2);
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
        if (RoomCapRefusal(session) is { } full)
        {
            if (!gone)
                JoinFailed(session, 6, full);
            return;
        }
        var options = new RoomOptions
        {
            IsVisible = request.IsVisible,
            MaxPlayers = request.MaxPlayers <= 0 ? RoomLimits.MaxMembers : Math.Min(request.MaxPlayers, RoomLimits.MaxMembers),
            EmptyRoomTtl = Math.Clamp(request.EmptyRoomTtl, 0, RoomLimits.MaxEmptyRoomTtl),
        };
        room = rooms.Create(request.Name, options, assignment);
        room.CreatorUserId = session.UserId;
        roomsMade[session.UserId!] = roomsMade.GetValueOrDefault(session.UserId!) + 1;
        if (gone)
        {
            // Claimed for a player who left meanwhile: give the name back.
            RemoveRoom(room);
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
        if (!DuelAuthority.TryTeamFor(session, room, out bool? team, out string? refusal))
        {
            if (created)
                RemoveRoom(room);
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
                RemoveRoom(room);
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
        if (DuelAuthority.ApplyTeamFlag(session, changes) is { } refusal)
        {
            Refuse(session, RoomOpCode.SetPlayerProperties, refusal);
            return;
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
        if (DuelAuthority.ScoresRefusal(room, session, changes, forward, out bool final) is { } refusal)
        {
            Refuse(session, RoomOpCode.SetRoomProperties, refusal);
            return;
        }
        if (DuelAuthority.ProgressRefusal(room, changes, final, ServerTime) is { } beyond)
        {
            Refuse(session, RoomOpCode.SetRoomProperties, beyond);
            return;
        }
        DuelAuthority.RecordScores(room, session, changes);
        room.Properties.Merge(changes);
        SendToAll(room, new RoomPropertiesEvent(changes));
        if (final)
            ForwardResult(room);
    }

    private void ForwardResult(Room room)
    {
        if (!DuelAuthority.TakeResult(room))
        {
            logger.LogInformation("Room: {Room} forwarded its result again; ignored", room.Name);
            return;
        }
        // Who to tell what the store keeps afterwards: the two teams' players, else whoever is in the room.
        var members = room.Members.Select(m => m.UserId).OfType<string>().ToList();
        string? first = room.Team1UserId ?? members.ElementAtOrDefault(0);
        string? second = room.Team2UserId ?? members.FirstOrDefault(u => u != first);
        DuelOutcome? outcome = null;
        if (DuelAuthority.Outcome(room) is { } rated)
            outcome = rated;
        else
            logger.LogInformation("Room: {Room} was not a matched duel of two signed-in players; not rated", room.Name);
        // The recordings came in ahead of the final scores (each player sends its own as it falls).
        byte[]? recording1 = room.Team1Recording.Whole(), recording2 = room.Team2Recording.Whole();
        var dealt = room.Duel.Dealt.ToArray();
        bool posted = host.Queue(async () =>
        {
            if (outcome is not null)
                await webHook.FinalScoresAsync(await Verification.ScoreProofs.ProveAsync(outcome, recording1, recording2, context.Verifier, logger, dealt).ConfigureAwait(false))
                    .ConfigureAwait(false);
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
        host.Locked(() =>
        {
            Tell(first, firstRecord, secondRecord);
            Tell(second, secondRecord, firstRecord);
        });

        void Tell(string? userId, PlayerRecord? own, PlayerRecord? other)
        {
            if (userId is null || own is null || !byUser.TryGetValue(userId, out var session) || !session.Connected)
                return;
            Send(session, new RatingStoredEvent(own.Mu, own.Sigma, DuelRatingOf(own), other is null ? 0 : DuelRatingOf(other)));
        }
    }

    private static int DuelRatingOf(PlayerRecord player) => DuelRating.Shown(player.Mu, player.Sigma);

    /// <summary>Whether the table stays within its count and its bytes once the changes are merged.</summary>
    private static bool FitsTable(PropertyTable current, PropertyTable changes)
    {
        int added = 0;
        long bytes = 0;
        foreach (var (key, value) in changes)
        {
            if (!current.ContainsKey(key))
                added++;
            bytes += PropertyBytes.Of(key, value);
        }
        foreach (var (key, value) in current)
            if (!changes.ContainsKey(key))
                bytes += PropertyBytes.Of(key, value);
        return current.Count + added <= RoomLimits.MaxPropertiesPerTable && bytes <= RoomLimits.MaxTableBytes;
    }

    /// <summary>Why no further room may be made now: the host's cap on rooms, or the player's own; null when one may.</summary>
    private string? RoomCapRefusal(RoomSession session)
    {
        if (limits.Rooms > 0 && rooms.Count >= limits.Rooms)
        {
            traffic.Note("refused", "rooms (the server holds its cap)", session.Connection.Address, $"{session}");
            return "the server holds as many rooms as it may";
        }
        if (limits.RoomsPerPlayer > 0 && roomsMade.GetValueOrDefault(session.UserId!) >= limits.RoomsPerPlayer)
        {
            traffic.Note("refused", "rooms over a player's cap", session.Connection.Address, $"{session} already made {limits.RoomsPerPlayer}");
            return "this player has made as many rooms as it may";
        }
        return null;
    }

    private void RemoveRoom(Room room)
    {
        rooms.Remove(room);
        if (room.CreatorUserId is { } creator && roomsMade.TryGetValue(creator, out int made))
        {
            if (made <= 1)
                roomsMade.Remove(creator);
            else
                roomsMade[creator] = made - 1;
        }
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
        if (room.Duel.Call(request.Method, request.Arguments, room.MasterActor == session.ActorNumber, room.Members.Count, stamp, now) is { } refusal)
        {
            Refuse(session, RoomOpCode.Call, request.Method + ": " + refusal);
            return;
        }
        SendToOthers(room, session, new CallEvent(session.ActorNumber, viewId, request.Method, stamp, request.Arguments));
        messagesRelayed++;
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

    // Generic over the event, so an event that is a struct is written without a box.

    private void Begin<T>(T message)
        where T : IRoomEvent
    {
        writer.Reset();
        message.Write(writer);
    }

    private void Send<T>(RoomSession session, T message)
        where T : IRoomEvent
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

    private void SendToAll<T>(Room room, T message)
        where T : IRoomEvent
    {
        Begin(message);
        foreach (var member in room.Members)
            SendWritten(member);
    }

    private void SendToOthers<T>(Room room, RoomSession sender, T message)
        where T : IRoomEvent
    {
        Begin(message);
        foreach (var member in room.Members)
            if (member != sender)
                SendWritten(member);
    }

    private void Refuse(RoomSession session, RoomOpCode op, string reason)
    {
        context.Metrics.CountRefusal(op.ToString());
        traffic.Note("refused", op + " operations", session.Connection.Address, $"{session}: {reason}");
        Send(session, new RefusedEvent((byte)op, reason));
        // An honest game is refused now and then; one that keeps sending what is refused is let go.
        if (!session.Refusals.TryTake(Now))
        {
            traffic.Note("let go", "clients that kept sending refused operations", session.Connection.Address, $"{session}");
            Close(session, "too many refused operations");
        }
    }

    private void Drop(RoomSession session, int length, string reason, string kind = "malformed")
    {
        context.Metrics.CountDrop(kind);
        session.Strikes++;
        traffic.Note("dropped", kind + " messages", session.Connection.Address, $"{length} bytes from {session}: {reason}");
        if (session.Strikes >= MaxStrikes)
        {
            traffic.Note("let go", "clients after bad messages", session.Connection.Address, $"{session} after {session.Strikes}");
            Close(session, "bad messages");
        }
    }

    private void DropFlood(RoomSession session, int length)
    {
        context.Metrics.CountDrop("flood");
        traffic.Note("dropped", "messages over the rate", session.Connection.Address,
            $"{session}: over {RoomLimits.MessagesPerSecond} a second ({length} bytes)");
        if (session.Limiter.Refused > RoomLimits.MessageBurst * 4)
        {
            traffic.Note("let go", "clients for flooding", session.Connection.Address, $"{session}");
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

    /// <summary>
    /// Connections that never signed in go; rooms left empty past the time they may live on are closed; expired
    /// pairs are forgotten.
    /// </summary>
    public void Housekeeping()
    {
        long now = Now;
        DropSilentConnections(now);
        foreach (var room in rooms.Rooms.Where(r => r.Members.Count == 0 && r.EmptySinceTicks != 0
                     && now - r.EmptySinceTicks >= r.Options.EmptyRoomTtl * (TicksPerSecond / 1000)).ToList())
            RemoveRoom(room);
        context.Assignments.RemoveExpired(clock.GetUtcNow().UtcDateTime);
    }

    /// <summary>A connection that has not signed in within the limit's seconds holds a place for nothing: it goes.</summary>
    private void DropSilentConnections(long now)
    {
        if (limits.SignInSeconds <= 0)
            return;
        long deadline = limits.SignInSeconds * TicksPerSecond;
        List<RoomSession>? silent = null;
        foreach (var session in sessions.Values)
            if (!session.SignedIn && !session.SigningIn && !session.Closing && now - session.ConnectedTicks > deadline)
                (silent ??= new()).Add(session);
        if (silent is null)
            return;
        foreach (var session in silent)
        {
            traffic.Note("dropped", "connections that never signed in", session.Connection.Address, $"{session} after {limits.SignInSeconds} s");
            Close(session, "sign in first");
        }
    }
}
