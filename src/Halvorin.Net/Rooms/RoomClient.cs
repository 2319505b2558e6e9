/*
 * Keeps one player's session with the room server, from connecting and signing in to room state
 * and remote calls. Connect makes an Attempt, which the transport calls back; OnConnected sends
 * the sign-in, and OnReceive decodes packets into closures on the inbox, which
 * DispatchIncomingMessages runs. Requests go out through Send, and the server's answer arrives
 * later as an event. The order matters: a sign-in must have been applied before a lobby or room
 * can be asked for, and a room joined before room requests have an effect.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Halvorin.Net.Rooms.Messages;
using Halvorin.Net.Transport;

namespace Halvorin.Net.Rooms;

/// <summary>
/// The room service client on a transport (LiteNetLib, or memory in tests). The transport's threads decode what
/// arrives and queue it; the game's per-frame <see cref="DispatchIncomingMessages"/> applies it and raises the
/// events, so room state and callbacks live on the main thread only. The clock offset is measured on the network thread from round trips (the sample
/// with the shortest round trip wins) so <see cref="ServerTime"/> stays right while dispatch is paused.
/// </summary>
public sealed class RoomClient : IRoomService, IDisposable
{
    private const int ConnectTimeoutMs = 5000;
    /// <summary>
    /// Size of the sliding window of clock samples. At the settled rate of one sample every five
    /// seconds it spans about 80 seconds, after which even the best sample ages out.
    /// </summary>
    private const int TimeSamples = 16;

    private readonly RoomClientSettings settings;
    /// <summary>
    /// Effects wait here in arrival order. The transport's callbacks, the address lookup and
    /// Disconnect add to it; DispatchIncomingMessages takes from it.
    /// </summary>
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly TimeProvider clock;
    private readonly long clockStart;
    /// <summary>
    /// Guards samples and offset, which the network thread writes and other threads read.
    /// </summary>
    private readonly object timeGate = new();
    private readonly Queue<(double RoundTrip, double Offset)> samples = new();
    /// <summary>
    /// Reused by each Send without a lock, so requests must stay on one thread. The sign-in and the
    /// clock requests run elsewhere and have buffers of their own.
    /// </summary>
    private readonly BitWriter writer = new(256);
    private readonly BitWriter timeWriter = new(16);
    private readonly List<RoomPlayer> players = new();
    private readonly List<RoomPlayer> others = new();
    private readonly Dictionary<int, RoomView> views = new();
    private IClientTransport? transport;
    /// <summary>
    /// The open connection, set in OnConnected and null until then. Callers copy it to a local
    /// first, because another thread may clear it between a test and its use.
    /// </summary>
    private volatile IConnection? peer;
    /// <summary>
    /// Identifies the current connect. Replacing or clearing it is what makes late callbacks of an
    /// older connection count for nothing.
    /// </summary>
    private volatile Attempt? attempt;
    private ITimer? timeTimer;
    private int timeRequests;
    private double offset;

    /// <summary>Seconds on this client's clock since it was made.</summary>
    private double LocalSeconds => clock.GetElapsedTime(clockStart).TotalSeconds;
    private volatile bool connected;
    private AuthenticationValues? pendingAuthentication;
    private string pendingVersion = "";
    private string? pendingSecret;
    /// <summary>
    /// Changed only by effects that dispatch runs: OnSignedIn sets it and Ended clears it.
    /// </summary>
    private bool signedIn;
    private int roomId;
    private int masterActor;
    private int nextViewCounter;
    /// <summary>
    /// Name of the last method logged as called outside its room, so a repeat of it stays silent; a
    /// call that passes the room check clears it.
    /// </summary>
    private string? droppedOutside;

    public RoomClient(RoomClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        clock = settings.Clock;
        clockStart = clock.GetTimestamp();
    }

    public bool IsConnectedAndReady => connected && signedIn;

    /// <summary>
    /// True from the moment Connect accepts the settings, before any connection exists, so it
    /// covers connecting as well as connected.
    /// </summary>
    public bool IsConnected => connected;

    public bool InLobby { get; private set; }

    public bool InRoom => RoomName is not null;

    public string? MatchmakingTicket { get; private set; }

    public string? RoomName { get; private set; }

    public string? UserId { get; private set; }

    public RoomPlayer LocalPlayer { get; } = new(0, "", isLocal: true);

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            LocalPlayer.NickName = value ?? "";
            // Before sign-in the name is only kept locally, and OnSignedIn later replaces it with
            // the name the server returns.
            if (!signedIn)
                return;
            Send(new SetNickNameRequest(LocalPlayer.NickName));
        }
    }

    public IReadOnlyList<RoomPlayer> PlayerList => players;

    public IReadOnlyList<RoomPlayer> PlayerListOthers => others;

    public int PlayerCount => players.Count;

    /// <summary>
    /// Outside a room both numbers are 0 and would compare equal, so the InRoom test is what keeps
    /// this false there.
    /// </summary>
    public bool IsMasterClient => InRoom && masterActor == LocalPlayer.ActorNumber;

    public RoomPlayer? MasterClient => players.Find(p => p.ActorNumber == masterActor);

    public PropertyTable RoomProperties { get; private set; } = new();

    /// <summary>
    /// Dispatch tests this before each effect, so a handler that sets it to false stops the queue
    /// right after itself; what is left waits in order.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    public double ServerTime
    {
        get
        {
            // Until the first sample arrives the offset is 0 and this is simply the local clock.
            lock (timeGate)
                return LocalSeconds + offset;
        }
    }

    /// <summary>Round trips measured so far, for tests that wait for the clock to settle.</summary>
    public int TimeSampleCount
    {
        get
        {
            lock (timeGate)
                return samples.Count;
        }
    }

    public event Action<IReadOnlyDictionary<string, object>>? CustomAuthenticationResponse;
    public event Action<string>? CustomAuthenticationFailed;
    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;
    public event Action<PropertyTable>? RoomPropertiesChanged;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<RoomObjectInfo>? RoomObjectCreated;
    public event Action<string>? Disconnected;
    public event Action<StoredRating>? RatingStored;

    // Connection

    public bool ConnectUsingSettings(AuthenticationValues authentication, string gameVersion) =>
        Connect(authentication, gameVersion, null);

    public bool ConnectTo(string host, int port, AuthenticationValues authentication, string gameVersion) =>
        Connect(authentication, gameVersion, (host, port));

    /// <summary>The room service this client is connected to or connecting to ("HOST:PORT"); null when it is not.</summary>
    public string? Address => attempt is { } current ? string.Create(CultureInfo.InvariantCulture, $"{current.Host}:{current.Port}") : null;

    /// <summary>
    /// True means that an attempt has begun, not that it succeeded; the outcome comes through the
    /// events. False means that a connection or attempt already exists, or that the user id is
    /// missing or empty.
    /// </summary>
    private bool Connect(AuthenticationValues authentication, string gameVersion, (string Host, int Port)? fixedAddress)
    {
        ArgumentNullException.ThrowIfNull(authentication);
        if (connected || peer is not null)
            return false;
        if (!authentication.Parameters.TryGetValue(AuthenticationValues.UserParameter, out string? userId) || userId.Length == 0)
        {
            settings.Log("Room service: a sign-in needs a user id");
            return false;
        }
        pendingAuthentication = authentication;
        pendingVersion = gameVersion ?? "";
        pendingSecret = settings.Secrets.Load(userId);
        UserId = userId;
        // The transport is kept for later connects; Vanish and Dispose drop it, and the next
        // connect then makes a new one.
        transport ??= settings.Network.CreateClient(new ClientSettings(ConnectTimeoutMs, 1000));
        connected = true;
        var current = fixedAddress is { } given ? new Attempt(this, given.Host, given.Port) : new Attempt(this, settings.Host, settings.Port);
        // Must be set before Open, which does nothing for an attempt that is not the current one.
        attempt = current;
        // A fixed address, or settings without a resolver, opens at once on the caller's thread.
        if (fixedAddress is not null || settings.Resolve is not { } resolve)
        {
            Open(current);
            return true;
        }
        // The lookup may take long, so it runs on the thread pool. Until it ends, the attempt
        // carries the host and port from the settings, which Address and the failure text show.
        _ = Task.Run(async () =>
        {
            try
            {
                (current.Host, current.Port) = await resolve().ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException
                                           or OperationCanceledException)
            {
                // Queued rather than called, so that Disconnected is raised from dispatch. Ended
                // also clears the connected flag, without which the next Connect would be turned
                // away.
                inbox.Enqueue(() => Ended($"cannot reach {current.Host}:{current.Port}"));
                return;
            }
            Open(current);
        });
        return true;
    }

    private void Open(Attempt current)
    {
        // The lookup may finish after Disconnect or Vanish has cleared the attempt; opening then
        // would bring back a connection that was given up.
        if (attempt != current || transport is not { } open)
            return;
        current.Connection = open.Connect(current.Host, current.Port, ServiceNames.RoomsApp, current);
    }

    /// <summary>
    /// Ends the session from this side. The flags drop at once, but room state stays as it is until
    /// dispatch runs the queued Ended, which clears it and raises Disconnected.
    /// </summary>
    public void Disconnect()
    {
        // Cleared before the connection is closed, so that the Closed callback finds itself
        // outdated and does not report a second cause.
        attempt = null;
        var current = peer;
        peer = null;
        bool was = connected;
        connected = false;
        StopTimeRequests();
        if (current is not null)
        {
            current.Close([]);
            transport?.Flush();
        }
        // Effects that arrived but were not yet applied are discarded, so that no room event
        // follows the disconnect; Ended has to be queued after this or it would be lost too.
        inbox.Clear();
        if (was)
            inbox.Enqueue(() => Ended("disconnected by the client"));
    }

    /// <summary>One connect: what its connection reports counts only while it is the current one.</summary>
    private sealed class Attempt(RoomClient client, string host, int port) : IConnectionHandler
    {
        public string Host { get; set; } = host;

        public int Port { get; set; } = port;

        public IConnection? Connection { get; set; }

        public void Connected(IConnection connection)
        {
            // The connect completed after it was given up. No field refers to this connection as
            // the peer, so it has to be closed here.
            if (client.attempt != this)
            {
                connection.Close([]);
                return;
            }
            client.OnConnected(connection);
        }

        public void Received(IConnection connection, ReadOnlySpan<byte> message)
        {
            if (client.attempt == this)
                client.OnReceive(message);
        }

        public void Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason)
        {
            if (client.attempt != this)
                return;
            // Three sources, the last usable one winning: the transport's cause, a readable text
            // with the address for "unreachable", and the text the other side sent on closing.
            string why = cause == "unreachable" ? $"cannot reach {Host}:{Port}" : cause;
            if (reason.Length > 0)
            {
                try
                {
                    // This strict decoder throws on invalid UTF-8, and its exception derives from
                    // ArgumentException; the bytes are then ignored and the cause found above
                    // stands.
                    why = new System.Text.UTF8Encoding(false, true).GetString(reason);
                }
                catch (ArgumentException)
                {
                }
            }
            client.OnClosed(why);
        }
    }

    private void OnConnected(IConnection connection)
    {
        var auth = pendingAuthentication;
        if (auth is null)
            return;
        peer = connection;
        // Signing in is the first message on the connection: sent from here, in the order the server expects.
        var signIn = new BitWriter(128);
        // Missing parameters and a missing secret travel as empty strings, since each field is
        // always written.
        new SignInRequest(auth.Parameters.GetValueOrDefault(AuthenticationValues.UserParameter, ""),
            auth.Parameters.GetValueOrDefault(AuthenticationValues.UserNameParameter, ""), pendingSecret ?? "", pendingVersion).Write(signIn);
        connection.Send(signIn.WrittenSpan);
        timeRequests = 0;
        StopTimeRequests();
        // The first tick comes at once and the next ones every 100 ms; RequestTime decides which
        // of them really send.
        timeTimer = clock.CreateTimer(_ => RequestTime(), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
        transport?.Flush();
    }

    /// <summary>
    /// Runs on the transport's thread, so it resets just the connection fields. Room state and
    /// signedIn wait for the queued Ended, while IsConnectedAndReady is already false because
    /// connected is.
    /// </summary>
    private void OnClosed(string cause)
    {
        attempt = null;
        peer = null;
        connected = false;
        StopTimeRequests();
        inbox.Enqueue(() => Ended(cause));
    }

    private void Ended(string cause)
    {
        // A close before sign-in whose text starts with the refusal prefix is a rejected sign-in:
        // handlers get the text after the prefix, then Disconnected as well with the full text.
        // The test needs the old signedIn, so it comes before the reset.
        if (!signedIn && cause.StartsWith(RoomLimits.SignInRefusedPrefix, StringComparison.Ordinal))
            CustomAuthenticationFailed?.Invoke(cause[RoomLimits.SignInRefusedPrefix.Length..]);
        connected = false;
        signedIn = false;
        InLobby = false;
        // Cleared before the event, so that a Disconnected handler already sees no room and no
        // other players.
        ClearRoom();
        Disconnected?.Invoke(cause);
    }

    private void StopTimeRequests()
    {
        // The exchange hands the timer to just one caller, even when Disconnect and a closing
        // connection stop it at the same time.
        var timer = Interlocked.Exchange(ref timeTimer, null);
        timer?.Dispose();
    }

    /// <summary>
    /// Timer callback. Ticks 1 to 20 send, then ticks 50, 100, 150 and so on.
    /// </summary>
    private void RequestTime()
    {
        var current = peer;
        if (current is null)
            return;
        // Quick samples at first, then one every five seconds keeps the offset fresh at little cost to the server.
        if (++timeRequests > 20 && timeRequests % 50 != 0)
            return;
        // Timer callbacks can overlap when one runs longer than the period, and they share this
        // buffer; the lock holds until the bytes are handed over.
        lock (timeWriter)
        {
            timeWriter.Reset();
            // The server returns this value in its reply, so the round trip can be computed
            // without remembering which request it answers.
            new TimeRequest(LocalSeconds).Write(timeWriter);
            current.Send(timeWriter.WrittenSpan);
        }
        transport?.Flush();
    }

    // Receiving (network thread): decode, then queue the effect for the main thread.

    private void OnReceive(ReadOnlySpan<byte> packet)
    {
        var reader = new BitReader(packet.ToArray());
        IRoomEvent message;
        try
        {
            message = RoomEvents.Read(reader);
        }
        catch (FormatException e)
        {
            // A bad message costs only itself: the connection stays open, and the log line is
            // queued so that the logger is called from dispatch.
            string what = $"Room service: dropped a malformed message: {e.Message}";
            inbox.Enqueue(() => settings.Log(what));
            return;
        }
        // The clock is measured here, off the main thread, so it stays right while dispatch is paused.
        if (message is TimeReplyEvent time)
            AddTimeSample(time.ClientTime, time.ServerTime);
        else
            inbox.Enqueue(() => Apply(message));
    }

    /// <summary>
    /// Takes the server's reading as made halfway through the round trip. Sent at 10.0, answered
    /// with 50.0 and received at 10.2 gives a round trip of 0.2 and an offset of 50.0 + 0.1 - 10.2
    /// = 39.9, so ServerTime at that moment is 50.1.
    /// </summary>
    private void AddTimeSample(double sent, double server)
    {
        double now = LocalSeconds;
        double roundTrip = now - sent;
        if (roundTrip < 0 || !double.IsFinite(server))
            return;
        lock (timeGate)
        {
            samples.Enqueue((roundTrip, server + roundTrip / 2 - now));
            while (samples.Count > TimeSamples)
                samples.Dequeue();
            // The halfway guess can be off by at most half the round trip, so the shortest one in
            // the window gives the tightest offset.
            offset = samples.MinBy(s => s.RoundTrip).Offset;
        }
    }

    /// <summary>Applies one server message to the room state and raises its event (main thread).</summary>
    private void Apply(IRoomEvent message)
    {
        switch (message)
        {
            case SignedInEvent signedIn:
                OnSignedIn(signedIn.Name, signedIn.Mu, signedIn.Sigma, signedIn.Secret, signedIn.Ticket);
                break;
            case SignInFailedEvent failed:
                CustomAuthenticationFailed?.Invoke(failed.Reason);
                break;
            case JoinedLobbyEvent:
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case JoinedRoomEvent joined:
                OnJoinedRoom(joined);
                break;
            case JoinFailedEvent failed:
                // The failure code is narrowed to short because the event's signature asks for it.
                JoinRoomFailed?.Invoke((short)failed.Failure, failed.Reason);
                break;
            case PlayerEnteredEvent entered:
                OnPlayerEntered(entered.Member.Actor, entered.Member.NickName, entered.Member.Properties);
                break;
            case PlayerLeftEvent left:
                OnPlayerLeft(left.Actor);
                break;
            case PlayerPropertiesEvent changed:
                OnPlayerProperties(changed.Actor, changed.Changes);
                break;
            case RoomPropertiesEvent changed:
                // A change that arrives while no room is joined has no table to go into and is
                // dropped without an event.
                if (!InRoom)
                    return;
                RoomProperties.Merge(changed.Changes);
                RoomPropertiesChanged?.Invoke(changed.Changes);
                break;
            case CallEvent call:
                OnCall(call.Actor, call.ViewId, call.Method, call.Stamp, call.Arguments);
                break;
            case ObjectCreatedEvent created:
                OnObjectCreated(created.Object.ViewId, created.Object.TemplateName, new Vector2(created.Object.X, created.Object.Y));
                break;
            case MasterSwitchedEvent switched:
                // The number is stored even when no listed player has it; the event needs a player
                // object and is then skipped.
                masterActor = switched.Actor;
                if (MasterClient is { } master)
                    MasterClientSwitched?.Invoke(master);
                break;
            case NickNameEvent nick:
                if (players.Find(p => p.ActorNumber == nick.Actor) is { } player)
                    player.NickName = nick.Name;
                break;
            case RatingStoredEvent stored:
                RatingStored?.Invoke(new StoredRating(stored.Mu, stored.Sigma, stored.Rating, stored.OpponentRating));
                break;
            case RefusedEvent refused:
                // A refusal is only logged: no event is raised and no local state is rolled back.
                settings.Log($"Room service refused {(RoomOpCode)refused.Op}: {refused.Reason}");
                break;
            default:
                settings.Log($"Room service: ignored a {message.Code} message");
                break;
        }
    }

    private void OnJoinedRoom(JoinedRoomEvent joined)
    {
        // Comes first because it also zeroes the local actor number and the master, which are
        // filled in from the message below.
        ClearRoom();
        roomId = joined.RoomId;
        RoomName = joined.Name;
        InLobby = false;
        masterActor = joined.Master;
        LocalPlayer.ActorNumber = joined.Actor;
        nextViewCounter = 0;
        RoomProperties = joined.Properties;
        foreach (var member in joined.Members)
        {
            if (member.Actor == joined.Actor)
            {
                // The one LocalPlayer object stands for this client in every room, with the
                // nickname and properties it already holds; the server's copy of them is not read.
                players.Add(LocalPlayer);
                continue;
            }
            var player = new RoomPlayer(member.Actor, member.NickName, isLocal: false);
            player.Properties.Merge(member.Properties);
            players.Add(player);
            others.Add(player);
        }
        // Keeps the local player in the list even when the server's member list leaves it out.
        if (!players.Contains(LocalPlayer))
            players.Add(LocalPlayer);
        SortPlayers();
        // Handlers run only now, when room, master and sorted players are complete. The creator
        // gets CreatedRoom before JoinedRoom.
        if (joined.Created)
            CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        // Existing objects are announced after JoinedRoom, so their handlers can rely on the room
        // having been entered.
        foreach (var obj in joined.Objects)
            OnObjectCreated(obj.ViewId, obj.TemplateName, new Vector2(obj.X, obj.Y));
    }

    // Effects (main thread)

    private void OnSignedIn(string name, string mu, string sigma, string issuedSecret, string ticket)
    {
        // An empty secret means that none was issued this time, and the stored one must not be
        // overwritten by it.
        if (issuedSecret.Length > 0 && UserId is not null)
            settings.Secrets.Save(UserId, issuedSecret);
        MatchmakingTicket = ticket;
        LocalPlayer.NickName = name;
        // Set before the events below, because a handler that calls JoinLobby or JoinOrCreateRoom
        // would otherwise be refused.
        signedIn = true;
        // The properties live in the server's session: a new session (after a reconnect, or at the room service a
        // cluster's match names) starts empty, so what this player set before is sent again.
        if (LocalPlayer.Properties.Count > 0)
            Send(new SetPlayerPropertiesRequest(0, false, LocalPlayer.Properties));
        CustomAuthenticationResponse?.Invoke(new Dictionary<string, object>
        {
            ["name"] = name,
            ["mu"] = mu,
            ["sigma"] = sigma,
        });
        ConnectedToMaster?.Invoke();
    }

    private void OnPlayerEntered(int actor, string nick, PropertyTable properties)
    {
        // A member already listed, for instance from the join message, is neither added nor
        // announced again.
        if (!InRoom || players.Exists(p => p.ActorNumber == actor))
            return;
        var player = new RoomPlayer(actor, nick, isLocal: false);
        player.Properties.Merge(properties);
        players.Add(player);
        others.Add(player);
        SortPlayers();
        PlayerEnteredRoom?.Invoke(player);
    }

    private void OnPlayerLeft(int actor)
    {
        // Searches only the others, so a message naming the local player's own number changes
        // nothing.
        var player = others.Find(p => p.ActorNumber == actor);
        if (player is null)
            return;
        players.Remove(player);
        others.Remove(player);
        PlayerLeftRoom?.Invoke(player);
    }

    private void OnPlayerProperties(int actor, PropertyTable changes)
    {
        var player = players.Find(p => p.ActorNumber == actor);
        if (player is null)
            return;
        // The local table was already updated in SetLocalPlayerProperties; merging the change
        // again could put an older value over a newer one. The event is still raised.
        if (!player.IsLocal)
            player.Properties.Merge(changes);
        PlayerPropertiesChanged?.Invoke(player, changes);
    }

    private void OnCall(int actor, int viewId, string method, double stamp, object[] arguments)
    {
        if (!views.TryGetValue(viewId, out var view))
        {
            settings.Log($"Room service: call {method} for unknown object {viewId} dropped");
            return;
        }
        // Null when the caller is no longer listed; the call is delivered all the same, so
        // handlers must allow for a missing sender.
        var sender = players.Find(p => p.ActorNumber == actor);
        if (!view.Raise(new RoomCall(method, arguments, sender, stamp)))
            settings.Log($"Room service: nothing handles {method} on {view.TemplateName}");
    }

    private void OnObjectCreated(int viewId, string template, Vector2 position)
    {
        // The id may already be known, as it is for an object this client made itself in
        // InstantiateRoomObject; a second view would lose the handlers on the first.
        if (!InRoom || views.ContainsKey(viewId))
            return;
        var view = new RoomView(this, viewId, template);
        views.Add(viewId, view);
        RoomObjectCreated?.Invoke(new RoomObjectInfo(template, position, view));
    }

    private void ClearRoom()
    {
        RoomName = null;
        roomId = 0;
        masterActor = 0;
        // LocalPlayer leaves the list here, but the object survives with its name and properties;
        // only its actor number is reset.
        players.Clear();
        others.Clear();
        views.Clear();
        RoomProperties = new PropertyTable();
        LocalPlayer.ActorNumber = 0;
    }

    private void SortPlayers()
    {
        players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        others.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
    }

    public void DispatchIncomingMessages()
    {
        // Runs until the queue is empty, so effects queued by a handler or by the network
        // meanwhile run in this same call.
        while (IsMessageQueueRunning && inbox.TryDequeue(out var effect))
        {
            try
            {
                effect();
            }
            catch (Exception e)
            {
                // One failing handler must not stop the ones behind it.
                if (settings.LogException is { } logException)
                    logException("Room service: a handler failed", e);
                else
                    settings.Log($"Room service: a handler failed: {e}");
            }
        }
    }

    // Requests (main thread)

    public bool JoinLobby()
    {
        if (!IsConnectedAndReady)
            return false;
        return Send(new JoinLobbyRequest());
    }

    public bool JoinOrCreateRoom(string roomName, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(roomName);
        ArgumentNullException.ThrowIfNull(options);
        if (!IsConnectedAndReady || InRoom)
            return false;
        // True says only that the request was handed to the transport; JoinedRoom or
        // JoinRoomFailed brings the answer.
        return Send(new JoinRoomRequest(roomName, options.IsVisible, options.MaxPlayers, options.EmptyRoomTtl));
    }

    public bool SetMasterClient(RoomPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!IsMasterClient || !players.Contains(player))
            return false;
        // The local master number is not touched; it changes when the server's MasterSwitchedEvent
        // is applied.
        return Send(new SetMasterRequest(roomId, player.ActorNumber));
    }

    public void SetLocalPlayerProperties(PropertyTable properties, bool forwardToWebHook = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        // All or nothing: one property that does not fit keeps the whole table from being merged
        // or sent.
        if (!AllFit(properties))
            return;
        // Merged even without a sign-in, since OnSignedIn sends the whole local table once the
        // session exists.
        LocalPlayer.Properties.Merge(properties);
        if (!signedIn)
            return;
        Send(new SetPlayerPropertiesRequest(LocalPlayer.ActorNumber, forwardToWebHook, properties));
    }

    public void SetRoomProperties(PropertyTable properties, bool forwardToWebHook = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom || !AllFit(properties))
            return;
        // Unlike player properties, these are not merged here; RoomProperties changes when the
        // server's RoomPropertiesEvent comes back.
        Send(new SetRoomPropertiesRequest(roomId, forwardToWebHook, properties));
    }

    public void SendFightRecording(byte[] recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        // An empty or oversized recording, or one sent outside a room, is dropped without a log
        // line.
        if (!InRoom || recording.Length == 0 || recording.Length > RoomLimits.MaxFightRecordingBytes)
            return;
        int size = RoomLimits.FightRecordingPartBytes;
        // Rounds up. With a part size of 1000, 2500 bytes give 3499 / 1000 = 3 parts of 1000, 1000
        // and 500 bytes, while 2000 bytes give exactly 2.
        int parts = (recording.Length + size - 1) / size;
        for (int i = 0; i < parts; i++)
            Send(new FightRecordingRequest(roomId, i, parts, recording.AsSpan(i * size, Math.Min(size, recording.Length - i * size)).ToArray()));
    }

    public IRoomView? InstantiateRoomObject(string templateName, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        if (!InRoom || nextViewCounter + 1 >= RoomLimits.ViewIdsPerActor)
            return null;
        // Each actor has its own block of ids, so members can number objects without asking the
        // server. With a block of 1000, actor 2 uses 2001 to 2999; the check above stops the
        // counter before it would run into actor 3's block.
        int viewId = LocalPlayer.ActorNumber * RoomLimits.ViewIdsPerActor + ++nextViewCounter;
        if (!Send(new InstantiateRequest(roomId, viewId, templateName, position.X, position.Y)))
            return null;
        var view = new RoomView(this, viewId, templateName);
        // The view is registered at once rather than on the server's word, so the caller can use
        // it immediately.
        views.Add(viewId, view);
        RoomObjectCreated?.Invoke(new RoomObjectInfo(templateName, position, view));
        return view;
    }

    /// <summary>
    /// Sends a call to the room and runs it on the local view right away, without waiting for the
    /// server.
    /// </summary>
    internal void CallToAll(RoomView view, string method, object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        arguments ??= [];
        // The second test catches a view kept from an earlier room: ClearRoom has removed it from
        // the table.
        if (!InRoom || !views.ContainsKey(view.ViewId))
        {
            // A caller that keeps trying every frame gets one line, not one a frame.
            if (droppedOutside != method)
                settings.Log($"Room service: {method} sent outside its room; dropped (further ones unlogged)");
            droppedOutside = method;
            return;
        }
        droppedOutside = null;
        // Every argument is checked before anything is sent or raised, so a bad one throws with no
        // partial effect.
        foreach (var argument in arguments)
        {
            if (argument is null || !RoomWire.Fits(argument))
                throw new ArgumentException($"Argument {argument ?? "null"} of {method} does not travel.", nameof(arguments));
        }
        // Read once, so that the local handler and the remote ones see the same send time.
        double stamp = ServerTime;
        Send(new CallRequest(roomId, view.ViewId, method, stamp, arguments));
        var sender = LocalPlayer;
        if (!view.Raise(new RoomCall(method, arguments, sender, stamp)))
            settings.Log($"Room service: nothing handles {method} on {view.TemplateName}");
    }

    private bool AllFit(PropertyTable properties)
    {
        foreach (var (key, value) in properties)
        {
            // The key is measured in UTF-8 bytes, as it travels: "é" counts as 2.
            if (System.Text.Encoding.UTF8.GetByteCount(key) > RoomLimits.MaxKeyBytes || !RoomWire.Fits(value))
            {
                settings.Log($"Room service: property {key} is too long to send");
                return false;
            }
        }
        return true;
    }

    private bool Send(IRoomRequest request)
    {
        // Two flags are needed because connected is already true while connecting, when there is
        // no peer yet.
        var current = peer;
        if (current is null || !connected)
            return false;
        writer.Reset();
        request.Write(writer);
        // The size is known only after encoding, so the check stands between writing and sending.
        if (writer.ByteLength > RoomLimits.MaxMessageBytes)
        {
            settings.Log($"Room service: a {writer.ByteLength}-byte message is over the limit; not sent");
            return false;
        }
        current.Send(writer.WrittenSpan);
        transport?.Flush();
        return true;
    }

    /// <summary>The server's id of the current room, as room messages name it.</summary>
    internal int RoomId => roomId;

    /// <summary>Sends bytes as they are, for tests and the load tool that speak for a misbehaving client.</summary>
    internal bool SendRaw(ReadOnlySpan<byte> bytes)
    {
        // Skips the encoding and the size limit that Send applies.
        if (peer is not { } current)
            return false;
        current.Send(bytes);
        transport?.Flush();
        return true;
    }

    /// <summary>Stops without a word to the server, as a crashed or unplugged client would.</summary>
    internal void Vanish()
    {
        // Queues no Ended, so this raises no Disconnected event and leaves the room state in
        // place.
        StopTimeRequests();
        attempt = null;
        peer = null;
        connected = false;
        transport?.Stop(sayGoodbye: false);
        transport = null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"room client of {settings.Host}:{settings.Port}");

    public void Dispose()
    {
        // Closes the connection and marks its attempt outdated before the transport under it
        // stops.
        Disconnect();
        transport?.Stop(sayGoodbye: true);
        transport = null;
    }
}
