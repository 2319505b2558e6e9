using System.Diagnostics;
using System.Globalization;
using System.Net;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Server.Players;
using Halvorin.Server.WebHook;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Rooms;

/// <summary>
/// The room service over LiteNetLib: sign-in against the player store, the lobby, rooms, typed properties, remote
/// calls with the server's time stamp, the master client and the web hook. The server is the authority: every
/// message is checked against the sender's rights and the bounds in <see cref="RoomLimits"/>; a message that fails
/// is dropped with one log line and the sender goes on (or is let go after repeated garbage or a flood).
/// <para>Network events arrive on the library's threads and are handled one at a time under one lock.</para>
/// </summary>
public sealed class RoomServer : IOnlineService
{
    /// <summary>Malformed messages a client may send before it is disconnected.</summary>
    public const int MaxStrikes = 3;

    private const int MaxClients = 30_000;
    private const int MaxListeners = 64;
    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<NetPeer, RoomSession> sessions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RoomSession> byUser = new(StringComparer.Ordinal);
    private IRoomRegistry rooms = new InMemoryRoomRegistry();
    private readonly BitWriter writer = new(256);
    private readonly BitReader reader = new([]) { MaxStringBytes = RoomLimits.MaxMessageBytes };
    private readonly byte[] receiveBuffer = new byte[RoomLimits.MaxMessageBytes];
    private ServiceContext context = null!;
    private ILogger logger = null!;
    private NetManager[] managers = [];
    private WorkQueue? work;
    private DuelWebHook? webHook;
    private Timer? housekeeping;
    private long messagesRelayed;
    private long pendingFlush;
    private long messagesHandled;
    private TimeSpan receivedAt;
    private Limits.ServerLimits limits = new();
    private Limits.ConnectionsPerAddress perAddress = new(0);
    private Limits.TrafficSummary traffic = null!;
    private readonly Dictionary<string, int> roomsMade = new(StringComparer.Ordinal);

    public string Name => "room service";

    public int Port => managers.Length > 0 ? managers[0].LocalPort : 0;

    /// <summary>Sockets sharing the port, each with its own network thread.</summary>
    public int Listeners => managers.Length;

    /// <summary>Seconds since the service started: the clock every member shares.</summary>
    public double ServerTime => clock.Elapsed.TotalSeconds;

    public int SessionCount
    {
        get { lock (gate) return sessions.Count; }
    }

    public int RoomCount
    {
        get { lock (gate) return rooms.Count; }
    }

    public long MessagesRelayed => Interlocked.Read(ref messagesRelayed);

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
        logger = context.LoggerFactory.CreateLogger<RoomServer>();
        limits = context.Options.Limits;
        perAddress = new Limits.ConnectionsPerAddress(limits.ConnectionsPerAddress);
        traffic = new Limits.TrafficSummary(logger, "Room", TimeSpan.FromSeconds(limits.SummarySeconds));
        Limits.LiteNetLogRouter.UseForUnclaimed(traffic);
        work = new WorkQueue(logger);
        webHook = new DuelWebHook(context.Players, context.DuelResults, logger);
        context.Metrics.SignedInPlayers = () => { lock (gate) return byUser.Count; };
        context.Health.Add("room service", () => managers.Length > 0 && managers.All(m => m.IsRunning));
        context.Metrics.PlayersInDuels = () => Occupancy().Players;
        context.Metrics.DuelsRunning = () => Occupancy().Duels;
        var address = context.Options.BindAddress;
        int count = Math.Min(RoomListeners(context.Options), MaxListeners);
        int port = context.Options.RoomPort;
        if (count > 1 && port != 0)
            EnsurePortFree(address, port);
        var started = new List<NetManager>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var manager = NewManager(i, reuse: count > 1);
                if (!manager.Start(address, IPAddress.IPv6None, port))
                {
                    if (i == 0)
                        throw new InvalidOperationException($"The room service cannot listen on {address}:{port} (UDP).");
                    // A system that will not share the port still serves everybody on the sockets it has.
                    logger.LogWarning("Room: a further socket on port {Port} could not be opened; serving with {Count}", port, i);
                    break;
                }
                started.Add(manager);
                port = manager.LocalPort;
            }
        }
        catch
        {
            foreach (var manager in started)
                manager.Stop();
            throw;
        }
        managers = started.ToArray();
        if (context.RoomRegistry is { } shared)
            rooms = shared(Port);
        context.Players.SignedInElsewhere += OnSignedInElsewhere;
        housekeeping = new Timer(_ => Housekeeping(), null, 250, 250);
        logger.LogInformation("Room service on {Address}:{Port} (UDP; network threads: {Listeners})", address, Port, managers.Length);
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
        foreach (var manager in managers)
            manager.Stop(sendDisconnectMessages: true);
        // Results already accepted are written before the store closes.
        if (work is not null)
            await work.DisposeAsync().ConfigureAwait(false);
    }

    private NetManager NewManager(int index, bool reuse)
    {
        var listener = new EventBasedNetListener();
        // The watch adds nothing to the wire: it lets the library's complaints be counted per address.
        var manager = new NetManager(listener, new Limits.DatagramWatch(traffic))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = context.Options.DisconnectTimeoutMs,
            PingInterval = 1000,
            UnconnectedMessagesEnabled = true,
            ReuseAddress = reuse,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer => OnPeerConnected(peer, index);
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => traffic.Note("noted", "network errors", endPoint?.Address, $"{error} from {endPoint}");
        listener.NetworkReceiveUnconnectedEvent += (endPoint, packet, type) => OnUnconnected(manager, endPoint, packet, type);
        return manager;
    }

    /// <summary>
    /// How many sockets share the room port. Each network thread walks all of its peers on every send tick, so
    /// ten thousand peers on one thread delay every relay by milliseconds; on Linux the kernel spreads clients over
    /// sockets bound with SO_REUSEPORT by their address and port, and each client stays on its socket.
    /// </summary>
    internal static int RoomListeners(ServerOptions options) =>
        options.RoomListeners is int given ? Math.Max(1, given)
        : OperatingSystem.IsLinux() ? Math.Clamp(Environment.ProcessorCount / 4, 1, 4) : 1;

    /// <summary>Shared sockets would quietly split a port with another server: make sure nobody holds it first.</summary>
    private static void EnsurePortFree(IPAddress address, int port)
    {
        using var probe = new System.Net.Sockets.Socket(address.AddressFamily, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new InvalidOperationException($"The room service cannot listen on {address}:{port} (UDP): {e.Message}", e);
        }
    }

    /// <summary>Wakes the network threads that have something to send: a send waits for its thread's next walk.</summary>
    private void TriggerUpdate()
    {
        long due = Interlocked.Exchange(ref pendingFlush, 0);
        for (int i = 0; i < managers.Length && due != 0; i++, due >>= 1)
            if ((due & 1) != 0)
                managers[i].TriggerUpdate();
    }

    private void MarkForFlush(RoomSession session) => Interlocked.Or(ref pendingFlush, 1L << session.Listener);

    /// <summary>An unconnected "ping" is answered, so a game can tell whether a server is here before connecting.</summary>
    private static void OnUnconnected(NetManager manager, IPEndPoint endPoint, NetPacketReader packet, UnconnectedMessageType type)
    {
        if (type == UnconnectedMessageType.BasicMessage && packet.AvailableBytes == RoomLimits.AppKey.Length
            && System.Text.Encoding.ASCII.GetString(packet.GetRemainingBytesSpan()) == RoomLimits.AppKey)
            manager.SendUnconnectedMessage(System.Text.Encoding.ASCII.GetBytes(RoomLimits.AppKey), endPoint);
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (managers.Sum(m => m.ConnectedPeersCount) >= MaxClients)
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
        // Counted until the peer disconnects; a request with the wrong key never becomes one.
        if (request.AcceptIfKey(RoomLimits.AppKey) is null)
            perAddress.Remove(address);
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

    private void OnPeerConnected(NetPeer peer, int listener)
    {
        lock (gate)
            sessions[peer] = new RoomSession(peer, clock.ElapsedTicks, limits.RefusalsPerMinute) { Listener = listener };
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (gate)
        {
            if (!sessions.Remove(peer, out var session))
                return;
            perAddress.Remove(peer.Address);
            session.Connected = false;
            if (session.UserId is not null && session.TicketSession is not null)
                context.Tickets.End(session.UserId, session.TicketSession);
            if (session.UserId is not null && byUser.TryGetValue(session.UserId, out var current) && current == session)
                byUser.Remove(session.UserId);
            LeaveRoom(session);
        }
        TriggerUpdate();
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var arrived = clock.Elapsed;
        int length = packet.AvailableBytes;
        Interlocked.Increment(ref messagesHandled);
        lock (gate)
        {
            if (!sessions.TryGetValue(peer, out var session) || session.Closing)
                return;
            receivedAt = arrived;
            if (!session.Limiter.TryTake(clock.ElapsedTicks))
            {
                DropFlood(session, length);
                return;
            }
            if (length == 0 || length > RoomLimits.MaxMessageBytes)
            {
                Drop(session, length, length == 0 ? "empty message" : $"message over {RoomLimits.MaxMessageBytes} bytes", "size");
                return;
            }
            packet.GetRemainingBytesSpan().CopyTo(receiveBuffer);
            reader.Reset(receiveBuffer, 0, length);
            try
            {
                Handle(session, (RoomOpCode)reader.ReadByte(), length);
            }
            catch (FormatException e)
            {
                Drop(session, length, e.Message);
            }
        }
        TriggerUpdate();
    }

    private void Handle(RoomSession session, RoomOpCode op, int length)
    {
        if (op == RoomOpCode.TimeRequest)
        {
            double clientTime = reader.ReadDouble();
            Begin(RoomEventCode.TimeReply);
            writer.WriteDouble(clientTime);
            writer.WriteDouble(ServerTime);
            Send(session);
            return;
        }
        if (op == RoomOpCode.SignIn)
        {
            SignIn(session);
            return;
        }
        if (!Enum.IsDefined(op))
            throw new FormatException($"Unknown operation {(byte)op}.");
        if (!session.SignedIn)
        {
            Drop(session, length, $"{op} before signing in", "before sign-in");
            return;
        }
        switch (op)
        {
            case RoomOpCode.JoinLobby:
                session.InLobby = true;
                Begin(RoomEventCode.JoinedLobby);
                Send(session);
                break;
            case RoomOpCode.JoinOrCreateRoom:
                JoinOrCreate(session);
                break;
            case RoomOpCode.SetPlayerProperties:
                SetPlayerProperties(session);
                break;
            case RoomOpCode.SetRoomProperties:
                SetRoomProperties(session);
                break;
            case RoomOpCode.Call:
                Call(session, length);
                break;
            case RoomOpCode.Instantiate:
                Instantiate(session);
                break;
            case RoomOpCode.SetMaster:
                SetMaster(session);
                break;
            case RoomOpCode.SetNickName:
                SetNickName(session);
                break;
        }
    }

    // Sign-in

    private void SignIn(RoomSession session)
    {
        string userId = RoomWire.ReadBounded(reader, RoomLimits.MaxUserIdBytes, "user id");
        string userName = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "user name");
        string secret = RoomWire.ReadBounded(reader, RoomLimits.MaxSecretBytes, "secret");
        RoomWire.ReadBounded(reader, RoomLimits.MaxKeyBytes, "game version");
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
        var address = session.Peer.Address;
        var posted = work!.Post(() =>
        {
            var result = Limits.ReservedIds.IsReserved(userId) ? SignInResult.Refused("this id cannot be signed into")
                : context.Players.Find(userId) is null && !context.Accounts.TryCreate(userId, address) ? SignInResult.Refused("too many new accounts from this address")
                : context.Players.SignIn(userId, secret.Length == 0 ? null : secret, name);
            lock (gate)
                CompleteSignIn(session, userId, result);
            TriggerUpdate();
        });
        if (!posted)
            RefuseSignIn(session, "the server is stopping");
    }

    private void CompleteSignIn(RoomSession session, string userId, SignInResult result)
    {
        session.SigningIn = false;
        if (!session.Connected)
            return;
        if (!result.Accepted)
        {
            traffic.Note("refused", "sign-ins", session.Peer.Address, $"{userId} from {session.Peer.Address}: {result.RefusedReason}");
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
        Begin(RoomEventCode.SignedIn);
        writer.WriteString(player.Name);
        writer.WriteString(player.Mu.ToString("R", CultureInfo.InvariantCulture));
        writer.WriteString(player.Sigma.ToString("R", CultureInfo.InvariantCulture));
        writer.WriteString(result.IssuedSecret ?? "");
        writer.WriteString(context.Tickets.Issue(userId, player.Mu, player.Sigma, session.Peer.Address, DateTime.UtcNow, out string ticketSession));
        session.TicketSession = ticketSession;
        Send(session);
    }

    private void RefuseSignIn(RoomSession session, string reason)
    {
        context.Metrics.CountRefusal("SignIn");
        // The refusal rides on the disconnect itself: a reliable message sent just before may be cut off by it.
        Close(session, RoomLimits.SignInRefusedPrefix + reason);
    }

    // Rooms

    private void JoinOrCreate(RoomSession session)
    {
        string name = RoomWire.ReadBounded(reader, RoomLimits.MaxRoomNameBytes, "room name");
        bool visible = reader.ReadBool();
        int maxPlayers = reader.ReadInt32();
        int ttl = reader.ReadInt32();
        if (session.Room is not null)
        {
            JoinFailed(session, 1, "already in a room");
            return;
        }
        if (name.Length == 0)
        {
            JoinFailed(session, 2, "a room needs a name");
            return;
        }
        bool created = false;
        if (!rooms.TryGet(name, out var room))
        {
            if (rooms.Claim(name) is { } elsewhere)
            {
                JoinFailed(session, 5, elsewhere);
                return;
            }
            if (RoomCapRefusal(session) is { } full)
            {
                JoinFailed(session, 6, full);
                return;
            }
            context.Assignments.TryGet(name, out var assignment);
            var options = new RoomOptions
            {
                IsVisible = visible,
                MaxPlayers = maxPlayers <= 0 ? RoomLimits.MaxMembers : Math.Min(maxPlayers, RoomLimits.MaxMembers),
                EmptyRoomTtl = Math.Clamp(ttl, 0, RoomLimits.MaxEmptyRoomTtl),
            };
            room = rooms.Create(name, options, assignment);
            room.CreatorUserId = session.UserId;
            roomsMade[session.UserId!] = roomsMade.GetValueOrDefault(session.UserId!) + 1;
            created = true;
        }
        if (room.Members.Count >= room.Options.MaxPlayers)
        {
            JoinFailed(session, 3, "the room is full");
            return;
        }
        if (!TryTeamFor(session, room, out bool? team, out string? refusal))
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

        Begin(RoomEventCode.JoinedRoom);
        writer.WriteInt32(room.Id);
        writer.WriteString(room.Name);
        writer.WriteBool(created);
        writer.WriteInt32(session.ActorNumber);
        writer.WriteInt32(room.MasterActor);
        writer.WriteVarUInt32((uint)room.Members.Count);
        foreach (var member in room.Members)
            WriteMember(member);
        RoomWire.WriteTable(writer, room.Properties);
        writer.WriteVarUInt32((uint)room.Objects.Count);
        foreach (var obj in room.Objects.Values)
            WriteObject(obj);
        Send(session);

        Begin(RoomEventCode.PlayerEntered);
        WriteMember(session);
        SendToOthers(room, session);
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

    /// <summary>Why no further room may be made now: the host's cap on rooms, or the player's own; null when one may.</summary>
    private string? RoomCapRefusal(RoomSession session)
    {
        if (limits.Rooms > 0 && rooms.Count >= limits.Rooms)
        {
            traffic.Note("refused", "rooms (the server holds its cap)", session.Peer.Address, $"{session}");
            return "the server holds as many rooms as it may";
        }
        if (limits.RoomsPerPlayer > 0 && roomsMade.GetValueOrDefault(session.UserId!) >= limits.RoomsPerPlayer)
        {
            traffic.Note("refused", "rooms over a player's cap", session.Peer.Address, $"{session} already made {limits.RoomsPerPlayer}");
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

    private void JoinFailed(RoomSession session, short code, string reason)
    {
        Begin(RoomEventCode.JoinFailed);
        writer.WriteInt32(code);
        writer.WriteString(reason);
        Send(session);
    }

    private void LeaveRoom(RoomSession session)
    {
        var room = session.Room;
        if (room is null)
            return;
        session.Room = null;
        room.Members.Remove(session);
        rooms.Left(room, session);
        Begin(RoomEventCode.PlayerLeft);
        writer.WriteInt32(session.ActorNumber);
        SendToAll(room);
        if (room.Members.Count == 0)
        {
            if (room.Options.EmptyRoomTtl == 0)
                RemoveRoom(room);
            else
                room.EmptySinceTicks = clock.ElapsedTicks;
            return;
        }
        if (room.MasterActor == session.ActorNumber)
        {
            room.MasterActor = room.Members.Min(m => m.ActorNumber);
            Begin(RoomEventCode.MasterSwitched);
            writer.WriteInt32(room.MasterActor);
            SendToAll(room);
        }
    }

    // Properties

    private void SetPlayerProperties(RoomSession session)
    {
        int target = reader.ReadInt32();
        bool forward = reader.ReadBool();
        var changes = RoomWire.ReadTable(reader);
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
        Begin(RoomEventCode.PlayerProperties);
        writer.WriteInt32(session.ActorNumber);
        RoomWire.WriteTable(writer, changes);
        SendToAll(room);
    }

    private void SetRoomProperties(RoomSession session)
    {
        int roomId = reader.ReadInt32();
        bool forward = reader.ReadBool();
        var changes = RoomWire.ReadTable(reader);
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
        Begin(RoomEventCode.RoomProperties);
        RoomWire.WriteTable(writer, changes);
        SendToAll(room);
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
        if (room.Assignment is null || room.Team1UserId is not { } team1 || room.Team2UserId is not { } team2 || team1 == team2)
        {
            logger.LogInformation("Room: {Room} was not a matched duel of two signed-in players; not rated", room.Name);
            return;
        }
        var outcome = new DuelOutcome(room.Name, team1, team2, room.Team1LastScore, room.Team2LastScore);
        if (!work!.Post(() => webHook!.FinalScores(outcome)))
            logger.LogWarning("Room: {Room} ended while stopping; not rated", room.Name);
    }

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

    // Calls, objects, master, nickname

    private void Call(RoomSession session, int length)
    {
        int roomId = reader.ReadInt32();
        int headerBytes = reader.BitPosition / 8;
        int viewId = reader.ReadInt32();
        string method = RoomWire.ReadBounded(reader, RoomLimits.MaxMethodBytes, "call name");
        double stamp = reader.ReadDouble();
        object[] arguments = RoomWire.ReadArguments(reader);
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
        Begin(RoomEventCode.Call);
        writer.WriteInt32(session.ActorNumber);
        // The sender stamped the call with its view of the server clock; a stamp far from ours is replaced.
        double now = ServerTime;
        if (Math.Abs(stamp - now) <= 1.0)
        {
            writer.WriteBytes(receiveBuffer.AsSpan(headerBytes, length - headerBytes));
        }
        else
        {
            writer.WriteInt32(viewId);
            writer.WriteString(method);
            writer.WriteDouble(now);
            RoomWire.WriteArguments(writer, arguments);
        }
        SendToOthers(room, session);
        Interlocked.Increment(ref messagesRelayed);
        context.Metrics.RecordRelay(clock.Elapsed - receivedAt);
    }

    private void Instantiate(RoomSession session)
    {
        int roomId = reader.ReadInt32();
        int viewId = reader.ReadInt32();
        string template = RoomWire.ReadBounded(reader, RoomLimits.MaxTemplateBytes, "template name");
        float x = reader.ReadSingle();
        float y = reader.ReadSingle();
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
        Begin(RoomEventCode.ObjectCreated);
        WriteObject(record);
        SendToOthers(room, session);
    }

    private void SetMaster(RoomSession session)
    {
        int roomId = reader.ReadInt32();
        int actor = reader.ReadInt32();
        if (session.Room is not { } room || room.Id != roomId || room.MasterActor != session.ActorNumber || room.Member(actor) is null)
        {
            Refuse(session, RoomOpCode.SetMaster, "only the master hands the role to a member");
            return;
        }
        room.MasterActor = actor;
        Begin(RoomEventCode.MasterSwitched);
        writer.WriteInt32(actor);
        SendToAll(room);
    }

    private void SetNickName(RoomSession session)
    {
        string name = CleanNickName(RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "nickname"));
        session.NickName = name;
        if (session.Room is not { } room)
            return;
        Begin(RoomEventCode.NickName);
        writer.WriteInt32(session.ActorNumber);
        writer.WriteString(name);
        SendToOthers(room, session);
    }

    /// <summary>Names are shown to other players: no control characters, trimmed, at most 24 characters.</summary>
    internal static string CleanNickName(string name)
    {
        var clean = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return clean.Length <= RoomLimits.MaxNickNameChars ? clean : clean[..RoomLimits.MaxNickNameChars];
    }

    // Writing

    private void WriteMember(RoomSession member)
    {
        writer.WriteInt32(member.ActorNumber);
        writer.WriteString(member.NickName);
        RoomWire.WriteTable(writer, member.Properties);
    }

    private void WriteObject(RoomObjectRecord obj)
    {
        writer.WriteInt32(obj.ViewId);
        writer.WriteString(obj.TemplateName);
        writer.WriteSingle(obj.X);
        writer.WriteSingle(obj.Y);
        writer.WriteInt32(obj.CreatorActor);
    }

    private void Begin(RoomEventCode code)
    {
        writer.Reset();
        writer.WriteByte((byte)code);
    }

    private void Send(RoomSession session)
    {
        if (!session.Connected)
            return;
        session.Peer.Send(writer.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
        MarkForFlush(session);
    }

    private void SendToAll(Room room)
    {
        foreach (var member in room.Members)
            Send(member);
    }

    private void SendToOthers(Room room, RoomSession sender)
    {
        foreach (var member in room.Members)
            if (member != sender)
                Send(member);
    }

    private void Refuse(RoomSession session, RoomOpCode op, string reason)
    {
        context.Metrics.CountRefusal(op.ToString());
        traffic.Note("refused", op + " operations", session.Peer.Address, $"{session}: {reason}");
        Begin(RoomEventCode.Refused);
        writer.WriteByte((byte)op);
        writer.WriteString(reason);
        Send(session);
        // An honest game is refused now and then; one that keeps sending what is refused is let go.
        if (!session.Refusals.TryTake(clock.ElapsedTicks))
        {
            traffic.Note("let go", "clients that kept sending refused operations", session.Peer.Address, $"{session}");
            Close(session, "too many refused operations");
        }
    }

    private void Drop(RoomSession session, int length, string reason, string kind = "malformed")
    {
        context.Metrics.CountDrop(kind);
        session.Strikes++;
        traffic.Note("dropped", kind + " messages", session.Peer.Address, $"{length} bytes from {session}: {reason}");
        if (session.Strikes >= MaxStrikes)
        {
            traffic.Note("let go", "clients after bad messages", session.Peer.Address, $"{session} after {session.Strikes}");
            Close(session, "bad messages");
        }
    }

    private void DropFlood(RoomSession session, int length)
    {
        context.Metrics.CountDrop("flood");
        traffic.Note("dropped", "messages over the rate", session.Peer.Address,
            $"{session}: over {RoomLimits.MessagesPerSecond} a second ({length} bytes)");
        if (session.Limiter.Refused > RoomLimits.MessageBurst * 4)
        {
            traffic.Note("let go", "clients for flooding", session.Peer.Address, $"{session}");
            Close(session, "flood");
        }
    }

    /// <summary>Lets a client go; what it still sends before the library closes the connection is ignored.</summary>
    private void Close(RoomSession session, string reason)
    {
        if (session.Closing)
            return;
        session.Closing = true;
        session.Peer.Disconnect(System.Text.Encoding.UTF8.GetBytes(reason));
        MarkForFlush(session);
    }

    /// <summary>A connection that has not signed in within the limit's seconds holds a place for nothing: it goes.</summary>
    private void DropSilentConnections(long now)
    {
        if (limits.SignInSeconds <= 0)
            return;
        long deadline = limits.SignInSeconds * Stopwatch.Frequency;
        List<RoomSession>? silent = null;
        foreach (var session in sessions.Values)
            if (!session.SignedIn && !session.SigningIn && !session.Closing && now - session.ConnectedTicks > deadline)
                (silent ??= new()).Add(session);
        if (silent is null)
            return;
        foreach (var session in silent)
        {
            traffic.Note("dropped", "connections that never signed in", session.Peer.Address, $"{session} after {limits.SignInSeconds} s");
            Close(session, "sign in first");
        }
    }

    private void Housekeeping()
    {
        try
        {
            lock (gate)
            {
                long now = clock.ElapsedTicks;
                DropSilentConnections(now);
                foreach (var room in rooms.Rooms.Where(r => r.Members.Count == 0 && r.EmptySinceTicks != 0
                             && now - r.EmptySinceTicks >= r.Options.EmptyRoomTtl * (Stopwatch.Frequency / 1000)).ToList())
                    RemoveRoom(room);
            }
            TriggerUpdate();
            traffic.Flush();
            context.Assignments.RemoveExpired(DateTime.UtcNow);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room: housekeeping failed");
        }
    }
}
