using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;

namespace Halvorin.Net.Rooms;

/// <summary>
/// The room service client on LiteNetLib. The library's threads decode what arrives and queue it; the game's
/// per-frame <see cref="DispatchIncomingMessages"/> applies it and raises the events, so room state and callbacks
/// live on the main thread only. The clock offset is measured on the network thread from round trips (the sample
/// with the shortest round trip wins) so <see cref="ServerTime"/> stays right while dispatch is paused.
/// </summary>
public sealed class RoomClient : IRoomService, IDisposable
{
    private const int ConnectTimeoutMs = 5000;
    private const int TimeSamples = 16;

    private readonly RoomClientSettings settings;
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly Stopwatch localClock = Stopwatch.StartNew();
    private readonly object timeGate = new();
    private readonly Queue<(double RoundTrip, double Offset)> samples = new();
    private readonly BitWriter writer = new(256);
    private readonly BitWriter timeWriter = new(16);
    private readonly List<RoomPlayer> players = new();
    private readonly List<RoomPlayer> others = new();
    private readonly Dictionary<int, RoomView> views = new();
    private NetManager? manager;
    private volatile NetPeer? peer;
    private Timer? timeTimer;
    private int timeRequests;
    private double offset;
    private volatile bool connected;
    private AuthenticationValues? pendingAuthentication;
    private string pendingVersion = "";
    private string? pendingSecret;
    private bool signedIn;
    private int roomId;
    private int masterActor;
    private int nextViewCounter;

    public RoomClient(RoomClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
    }

    public bool IsConnectedAndReady => connected && signedIn;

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
            if (!signedIn)
                return;
            Begin(RoomOpCode.SetNickName);
            writer.WriteString(LocalPlayer.NickName);
            Send();
        }
    }

    public IReadOnlyList<RoomPlayer> PlayerList => players;

    public IReadOnlyList<RoomPlayer> PlayerListOthers => others;

    public int PlayerCount => players.Count;

    public bool IsMasterClient => InRoom && masterActor == LocalPlayer.ActorNumber;

    public RoomPlayer? MasterClient => players.Find(p => p.ActorNumber == masterActor);

    public PropertyTable RoomProperties { get; private set; } = new();

    public bool IsMessageQueueRunning { get; set; } = true;

    public double ServerTime
    {
        get
        {
            lock (timeGate)
                return localClock.Elapsed.TotalSeconds + offset;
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

    // Connection

    public bool ConnectUsingSettings(AuthenticationValues authentication, string gameVersion)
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
        EnsureManager();
        connected = true;
        var current = manager!;
        string host = settings.Host;
        int port = settings.Port;
        var resolve = settings.Resolve;
        _ = Task.Run(async () =>
        {
            try
            {
                if (resolve is not null)
                    (host, port) = await resolve().ConfigureAwait(false);
                var address = IPAddress.TryParse(host, out var literal)
                    ? literal
                    : Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
                var started = current.Connect(new IPEndPoint(address, port), ServiceNames.RoomsApp);
                if (started is null)
                    throw new InvalidOperationException("no connection");
                peer = started;
                current.TriggerUpdate();
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
            {
                inbox.Enqueue(() => Ended(null, $"cannot reach {host}:{port}"));
            }
        });
        return true;
    }

    private void EnsureManager()
    {
        if (manager is not null)
            return;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = ConnectTimeoutMs,
            PingInterval = 1000,
        };
        if (!manager.Start())
            throw new SocketException((int)SocketError.AddressNotAvailable);
    }

    public void Disconnect()
    {
        var current = peer;
        peer = null;
        bool was = connected;
        connected = false;
        StopTimeRequests();
        if (current is not null)
        {
            current.Disconnect();
            manager?.TriggerUpdate();
        }
        inbox.Clear();
        if (was)
            inbox.Enqueue(() => Ended(null, "disconnected by the client"));
    }

    private void OnPeerConnected(NetPeer connectedPeer)
    {
        var auth = pendingAuthentication;
        if (auth is null)
            return;
        peer ??= connectedPeer;
        // Signing in is the first message on the connection: sent from here, in the order the server expects.
        var signIn = new BitWriter(128);
        signIn.WriteByte((byte)RoomOpCode.SignIn);
        signIn.WriteString(auth.Parameters.GetValueOrDefault(AuthenticationValues.UserParameter, ""));
        signIn.WriteString(auth.Parameters.GetValueOrDefault(AuthenticationValues.UserNameParameter, ""));
        signIn.WriteString(pendingSecret ?? "");
        signIn.WriteString(pendingVersion);
        connectedPeer.Send(signIn.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
        timeRequests = 0;
        timeTimer = new Timer(_ => RequestTime(), null, 0, 100);
        manager?.TriggerUpdate();
    }

    private void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo info)
    {
        if (disconnected != peer)
            return;
        peer = null;
        connected = false;
        StopTimeRequests();
        string cause = info.Reason.ToString();
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            try
            {
                cause = System.Text.Encoding.UTF8.GetString(data.GetRemainingBytesSpan());
            }
            catch (ArgumentException)
            {
            }
        }
        inbox.Enqueue(() => Ended(disconnected, cause));
    }

    private void Ended(NetPeer? endedPeer, string cause)
    {
        _ = endedPeer;
        if (!signedIn && cause.StartsWith(RoomLimits.SignInRefusedPrefix, StringComparison.Ordinal))
            CustomAuthenticationFailed?.Invoke(cause[RoomLimits.SignInRefusedPrefix.Length..]);
        connected = false;
        signedIn = false;
        InLobby = false;
        ClearRoom();
        Disconnected?.Invoke(cause);
    }

    private void StopTimeRequests()
    {
        var timer = Interlocked.Exchange(ref timeTimer, null);
        timer?.Dispose();
    }

    private void RequestTime()
    {
        var current = peer;
        if (current is null)
            return;
        // Quick samples at first, then one every five seconds keeps the offset fresh at little cost to the server.
        if (++timeRequests > 20 && timeRequests % 50 != 0)
            return;
        lock (timeWriter)
        {
            timeWriter.Reset();
            timeWriter.WriteByte((byte)RoomOpCode.TimeRequest);
            timeWriter.WriteDouble(localClock.Elapsed.TotalSeconds);
            current.Send(timeWriter.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
        }
        manager?.TriggerUpdate();
    }

    // Receiving (network thread): decode, then queue the effect for the main thread.

    private void OnReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (from != peer)
            return;
        var reader = new BitReader(packet.GetRemainingBytes());
        RoomEventCode code = 0;
        try
        {
            code = (RoomEventCode)reader.ReadByte();
            if (code == RoomEventCode.TimeReply)
            {
                double sent = reader.ReadDouble();
                double server = reader.ReadDouble();
                AddTimeSample(sent, server);
                return;
            }
            var effect = Decode(code, reader);
            if (effect is not null)
                inbox.Enqueue(effect);
        }
        catch (FormatException e)
        {
            string what = $"Room service: dropped a malformed {code} message: {e.Message}";
            inbox.Enqueue(() => settings.Log(what));
        }
    }

    private void AddTimeSample(double sent, double server)
    {
        double now = localClock.Elapsed.TotalSeconds;
        double roundTrip = now - sent;
        if (roundTrip < 0 || !double.IsFinite(server))
            return;
        lock (timeGate)
        {
            samples.Enqueue((roundTrip, server + roundTrip / 2 - now));
            while (samples.Count > TimeSamples)
                samples.Dequeue();
            offset = samples.MinBy(s => s.RoundTrip).Offset;
        }
    }

    private Action? Decode(RoomEventCode code, BitReader reader)
    {
        switch (code)
        {
            case RoomEventCode.SignedIn:
                {
                    string name = reader.ReadString(), mu = reader.ReadString(), sigma = reader.ReadString();
                    string secret = reader.ReadString(), ticket = reader.ReadString();
                    return () => OnSignedIn(name, mu, sigma, secret, ticket);
                }
            case RoomEventCode.SignInFailed:
                {
                    string reason = reader.ReadString();
                    return () => CustomAuthenticationFailed?.Invoke(reason);
                }
            case RoomEventCode.JoinedLobby:
                return () =>
                {
                    InLobby = true;
                    JoinedLobby?.Invoke();
                };
            case RoomEventCode.JoinedRoom:
                return DecodeJoinedRoom(reader);
            case RoomEventCode.JoinFailed:
                {
                    short failure = (short)reader.ReadInt32();
                    string reason = reader.ReadString();
                    return () => JoinRoomFailed?.Invoke(failure, reason);
                }
            case RoomEventCode.PlayerEntered:
                {
                    var (actor, nick, properties) = ReadMember(reader);
                    return () => OnPlayerEntered(actor, nick, properties);
                }
            case RoomEventCode.PlayerLeft:
                {
                    int actor = reader.ReadInt32();
                    return () => OnPlayerLeft(actor);
                }
            case RoomEventCode.PlayerProperties:
                {
                    int actor = reader.ReadInt32();
                    var changes = RoomWire.ReadTable(reader);
                    return () => OnPlayerProperties(actor, changes);
                }
            case RoomEventCode.RoomProperties:
                {
                    var changes = RoomWire.ReadTable(reader);
                    return () =>
                    {
                        if (!InRoom)
                            return;
                        RoomProperties.Merge(changes);
                        RoomPropertiesChanged?.Invoke(changes);
                    };
                }
            case RoomEventCode.Call:
                {
                    int actor = reader.ReadInt32();
                    int viewId = reader.ReadInt32();
                    string method = reader.ReadString();
                    double stamp = reader.ReadDouble();
                    object[] arguments = RoomWire.ReadArguments(reader);
                    return () => OnCall(actor, viewId, method, stamp, arguments);
                }
            case RoomEventCode.ObjectCreated:
                {
                    var (viewId, template, x, y) = ReadObject(reader);
                    return () => OnObjectCreated(viewId, template, new Vector2(x, y));
                }
            case RoomEventCode.MasterSwitched:
                {
                    int actor = reader.ReadInt32();
                    return () =>
                    {
                        if (!InRoom)
                            return;
                        masterActor = actor;
                        if (MasterClient is { } master)
                            MasterClientSwitched?.Invoke(master);
                    };
                }
            case RoomEventCode.NickName:
                {
                    int actor = reader.ReadInt32();
                    string nick = reader.ReadString();
                    return () =>
                    {
                        if (players.Find(p => p.ActorNumber == actor) is { } player)
                            player.NickName = nick;
                    };
                }
            case RoomEventCode.Refused:
                {
                    byte op = reader.ReadByte();
                    string reason = reader.ReadString();
                    return () => settings.Log($"Room service refused {(RoomOpCode)op}: {reason}");
                }
            default:
                string unknown = $"Room service: ignored an unknown message {(byte)code}";
                return () => settings.Log(unknown);
        }
    }

    private static (int Actor, string Nick, PropertyTable Properties) ReadMember(BitReader reader) =>
        (reader.ReadInt32(), reader.ReadString(), RoomWire.ReadTable(reader));

    private static (int ViewId, string Template, float X, float Y) ReadObject(BitReader reader)
    {
        int viewId = reader.ReadInt32();
        string template = reader.ReadString();
        float x = reader.ReadSingle();
        float y = reader.ReadSingle();
        reader.ReadInt32(); // the creator
        return (viewId, template, x, y);
    }

    private Action DecodeJoinedRoom(BitReader reader)
    {
        int id = reader.ReadInt32();
        string name = reader.ReadString();
        bool created = reader.ReadBool();
        int actor = reader.ReadInt32();
        int master = reader.ReadInt32();
        uint count = reader.ReadVarUInt32();
        if (count > RoomLimits.MaxMembers)
            throw new FormatException($"{count} members in one room.");
        var members = new List<(int Actor, string Nick, PropertyTable Properties)>();
        for (int i = 0; i < count; i++)
            members.Add(ReadMember(reader));
        var properties = RoomWire.ReadTable(reader);
        uint objectCount = reader.ReadVarUInt32();
        if (objectCount > RoomLimits.MaxRoomObjects)
            throw new FormatException($"{objectCount} objects in one room.");
        var objects = new List<(int ViewId, string Template, float X, float Y)>();
        for (int i = 0; i < objectCount; i++)
            objects.Add(ReadObject(reader));
        return () =>
        {
            ClearRoom();
            roomId = id;
            RoomName = name;
            InLobby = false;
            masterActor = master;
            LocalPlayer.ActorNumber = actor;
            nextViewCounter = 0;
            RoomProperties = properties;
            foreach (var (memberActor, nick, memberProperties) in members)
            {
                if (memberActor == actor)
                {
                    players.Add(LocalPlayer);
                    continue;
                }
                var player = new RoomPlayer(memberActor, nick, isLocal: false);
                player.Properties.Merge(memberProperties);
                players.Add(player);
                others.Add(player);
            }
            if (!players.Contains(LocalPlayer))
                players.Add(LocalPlayer);
            SortPlayers();
            if (created)
                CreatedRoom?.Invoke();
            JoinedRoom?.Invoke();
            foreach (var (viewId, template, x, y) in objects)
                OnObjectCreated(viewId, template, new Vector2(x, y));
        };
    }

    // Effects (main thread)

    private void OnSignedIn(string name, string mu, string sigma, string issuedSecret, string ticket)
    {
        if (issuedSecret.Length > 0 && UserId is not null)
            settings.Secrets.Save(UserId, issuedSecret);
        MatchmakingTicket = ticket;
        LocalPlayer.NickName = name;
        signedIn = true;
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
        var sender = players.Find(p => p.ActorNumber == actor);
        if (!view.Raise(new RoomCall(method, arguments, sender, stamp)))
            settings.Log($"Room service: nothing handles {method} on {view.TemplateName}");
    }

    private void OnObjectCreated(int viewId, string template, Vector2 position)
    {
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
        while (IsMessageQueueRunning && inbox.TryDequeue(out var effect))
        {
            try
            {
                effect();
            }
            catch (Exception e)
            {
                // One failing handler must not stop the ones behind it.
                settings.Log($"Room service: a handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // Requests (main thread)

    public bool JoinLobby()
    {
        if (!IsConnectedAndReady)
            return false;
        Begin(RoomOpCode.JoinLobby);
        return Send();
    }

    public bool JoinOrCreateRoom(string roomName, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(roomName);
        ArgumentNullException.ThrowIfNull(options);
        if (!IsConnectedAndReady || InRoom)
            return false;
        Begin(RoomOpCode.JoinOrCreateRoom);
        writer.WriteString(roomName);
        writer.WriteBool(options.IsVisible);
        writer.WriteInt32(options.MaxPlayers);
        writer.WriteInt32(options.EmptyRoomTtl);
        return Send();
    }

    public bool SetMasterClient(RoomPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!IsMasterClient || !players.Contains(player))
            return false;
        Begin(RoomOpCode.SetMaster);
        writer.WriteInt32(roomId);
        writer.WriteInt32(player.ActorNumber);
        return Send();
    }

    public void SetLocalPlayerProperties(PropertyTable properties, bool forwardToWebHook = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!AllFit(properties))
            return;
        LocalPlayer.Properties.Merge(properties);
        if (!signedIn)
            return;
        Begin(RoomOpCode.SetPlayerProperties);
        writer.WriteInt32(LocalPlayer.ActorNumber);
        writer.WriteBool(forwardToWebHook);
        RoomWire.WriteTable(writer, properties);
        Send();
    }

    public void SetRoomProperties(PropertyTable properties, bool forwardToWebHook = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom || !AllFit(properties))
            return;
        Begin(RoomOpCode.SetRoomProperties);
        writer.WriteInt32(roomId);
        writer.WriteBool(forwardToWebHook);
        RoomWire.WriteTable(writer, properties);
        Send();
    }

    public IRoomView? InstantiateRoomObject(string templateName, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        if (!InRoom || nextViewCounter + 1 >= RoomLimits.ViewIdsPerActor)
            return null;
        int viewId = LocalPlayer.ActorNumber * RoomLimits.ViewIdsPerActor + ++nextViewCounter;
        Begin(RoomOpCode.Instantiate);
        writer.WriteInt32(roomId);
        writer.WriteInt32(viewId);
        writer.WriteString(templateName);
        writer.WriteSingle(position.X);
        writer.WriteSingle(position.Y);
        if (!Send())
            return null;
        var view = new RoomView(this, viewId, templateName);
        views.Add(viewId, view);
        RoomObjectCreated?.Invoke(new RoomObjectInfo(templateName, position, view));
        return view;
    }

    internal void CallToAll(RoomView view, string method, object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        arguments ??= [];
        if (!InRoom || !views.ContainsKey(view.ViewId))
        {
            settings.Log($"Room service: {method} sent outside its room; dropped");
            return;
        }
        foreach (var argument in arguments)
        {
            if (argument is null || !RoomWire.Fits(argument))
                throw new ArgumentException($"Argument {argument ?? "null"} of {method} does not travel.", nameof(arguments));
        }
        double stamp = ServerTime;
        Begin(RoomOpCode.Call);
        writer.WriteInt32(roomId);
        writer.WriteInt32(view.ViewId);
        writer.WriteString(method);
        writer.WriteDouble(stamp);
        RoomWire.WriteArguments(writer, arguments);
        Send();
        var sender = LocalPlayer;
        if (!view.Raise(new RoomCall(method, arguments, sender, stamp)))
            settings.Log($"Room service: nothing handles {method} on {view.TemplateName}");
    }

    private bool AllFit(PropertyTable properties)
    {
        foreach (var (key, value) in properties)
        {
            if (System.Text.Encoding.UTF8.GetByteCount(key) > RoomLimits.MaxKeyBytes || !RoomWire.Fits(value))
            {
                settings.Log($"Room service: property {key} is too long to send");
                return false;
            }
        }
        return true;
    }

    private void Begin(RoomOpCode op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
    }

    private bool Send()
    {
        var current = peer;
        if (current is null || !connected)
            return false;
        if (writer.ByteLength > RoomLimits.MaxMessageBytes)
        {
            settings.Log($"Room service: a {writer.ByteLength}-byte message is over the limit; not sent");
            return false;
        }
        current.Send(writer.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
        manager?.TriggerUpdate();
        return true;
    }

    /// <summary>The server's id of the current room, as room messages name it.</summary>
    internal int RoomId => roomId;

    /// <summary>Sends bytes as they are, for tests and the load tool that speak for a misbehaving client.</summary>
    internal bool SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (peer is not { } current)
            return false;
        current.Send(bytes, 0, DeliveryMethod.ReliableOrdered);
        manager?.TriggerUpdate();
        return true;
    }

    /// <summary>Stops without a word to the server, as a crashed or unplugged client would.</summary>
    internal void Vanish()
    {
        StopTimeRequests();
        peer = null;
        connected = false;
        manager?.Stop(sendDisconnectMessages: false);
        manager = null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"room client of {settings.Host}:{settings.Port}");

    public void Dispose()
    {
        Disconnect();
        manager?.Stop();
        manager = null;
    }
}
