using System.Globalization;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Game.Modes;

/// <summary>
/// Brings two players into one room and starts the duel scene: signs in to the room service (whose reply gives
/// the rating), publishes the player's properties, waits on the matchmaking server for a pairing, joins the room it
/// names, and keeps the room's score properties in the duel pair. Survives every scene load.
/// </summary>
public sealed class MatchmakingManager : Component
{
    public const int port = DuelAddress.DefaultPort;
    public const string GameVersion = "1.0";
    public const string DuelTemplate = nameof(DuelManager);

    // The game's own name for the search's statuses, kept as it is.
#pragma warning disable CS8981
    public enum status
#pragma warning restore CS8981
    {
        Idle = 0,
        ConnectingLobby = 1,
        ConnectingMatchmakingServer = 2,
        SearchingGame = 3,
        StartingGame = 4,
        InGame = 5,
        AfterOver = 6,
    }

    public static MatchmakingManager? instance
    {
        get => GameWorld.Current?.Get<MatchmakingManager>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>The duel room's options: unlisted, two players, closed as soon as it is empty.</summary>
    public static readonly RoomOptions DuelRoomOptions = new() { IsVisible = false, MaxPlayers = 2, EmptyRoomTtl = 0 };

    public IMatchmakingTransport? client;
    public IMatchmakingConnection? server;
    public DuelPlayer[] players = { DuelPlayer.Empty(), DuelPlayer.Empty() };

    /// <summary>
    /// What the server stored for this player after the current duel (the rating is worked out there, once); null
    /// until it says so. The results show the game's own prediction until then.
    /// </summary>
    public StoredRating? storedRating;
    public bool shouldBeSearching;
    public status currentStatus;
    public MatchmakingMessage? message;
    public int priority;

    /// <summary>The room service this game signs in to; the host dispatches its events every frame.</summary>
    public IRoomService? room;

    /// <summary>The matchmaking server used when the startup data names none (the embedded one by default).</summary>
    public string defaultHost = "127.0.0.1";

    /// <summary>Where the online services were found, when the host looks for them (host and matchmaking port).</summary>
    public Func<(string Host, int Port)?>? locate;

    /// <summary>
    /// Whether a pause or resume of the application ends the search and the duel. A phone suspends a paused game;
    /// a desktop window that loses focus keeps running (and two windows on one machine take turns at it).
    /// </summary>
    public bool leaveOnPause = true;

    /// <summary>
    /// Told when the duel server in use is lost: a search could not reach it, or a duel's room service went away.
    /// The host then looks for another (the desktop's list of duel servers); none by default.
    /// </summary>
    public Action? duelServerLost;

    /// <summary>Told the room service a match sent this game to (host and port), when it is another than its own.</summary>
    public Action<string, int>? roomServerSeen;

    /// <summary>The duel's room service went away before the duel was over.</summary>
    public void DuelServerLost() => duelServerLost?.Invoke();

    /// <summary>Set by the results' play-again button: the main menu opens the search again at once.</summary>
    public bool searchOnMenu;

    /// <summary>
    /// Whether a duel holds the interstitials back: from the moment a search starts until the duel's results are on
    /// screen, or the search or duel ends without them.
    /// </summary>
    public bool HoldsAds { get; private set; }

    public void HoldAds(bool hold)
    {
        HoldsAds = hold;
        Monetization.AdsController.HoldInterstitials(nameof(MatchmakingManager), hold);
    }

    private bool subscribed;

    /// <summary>
    /// Why the last search ended without a match, as a text id for the search popup ("duelServerUnreachable",
    /// "duelSignInRefused"); null while searching, after a match, or when the server turned the search away.
    /// </summary>
    public string? searchFailure;

    public const string UnreachableText = "duelServerUnreachable";
    public const string SignInRefusedText = "duelSignInRefused";

    // Whether the current matchmaking connection was ever established: one that ends before it never reached the server.
    private bool serverAnswered;

    // A match whose room is on another room service: the game leaves its own, signs in there and joins the room.
    private (string Room, bool IsTeam1, string Host, int Port, bool Connecting)? follow;
    private float followSince;

    /// <summary>How long the game waits to be signed in at a match's other room service before it gives the match up.</summary>
    public const float FollowSeconds = 10f;

    // Causes of a lost connection that the transport reports itself (the server's own reasons are other words).
    private static readonly string[] TransportCauses =
        ["Timeout", "RemoteConnectionClose", "ConnectionFailed", "HostUnreachable", "NetworkUnreachable", "unreachable", "closed"];

    /// <summary>
    /// The matchmaking server: the profile's address when the startup data gave a usable one ("host" or
    /// "host:port"), else the services found, else the default host.
    /// </summary>
    public string Host => Address().Host;

    /// <summary>The matchmaking port: the one the startup data or the services found name, else the duel's own.</summary>
    public int Port => Address().Port;

    private (string Host, int Port) Address()
    {
        if (DuelAddress.TryParse(SetupManager.duelIp, out var host, out int given))
            return (host, given);
        return locate?.Invoke() is { } found ? found : (defaultHost, port);
    }

    /// <summary>
    /// Puts the matchmaking client into the running world, with the services it talks through. A second one is
    /// refused by the first (see <see cref="Awake"/>).
    /// </summary>
    public static MatchmakingManager Place(IRoomService room, IMatchmakingTransport transport, string defaultHost)
    {
        var go = new GameObject(nameof(MatchmakingManager));
        go.SetActive(false);
        var manager = go.AddComponent<MatchmakingManager>();
        manager.room = room;
        manager.client = transport;
        manager.defaultHost = defaultHost;
        go.SetActive(true);
        return manager;
    }

    /// <summary>Talks through other services from now on (tests put their own in); any open search is dropped.</summary>
    public void UseServices(IRoomService newRoom, IMatchmakingTransport newTransport)
    {
        Disconnect();
        client?.Shutdown(TurnAwayMessage.ByeReason);
        Unsubscribe();
        room = newRoom;
        client = newTransport;
        server = null;
        currentStatus = status.Idle;
        client.Start(MatchmakingTransportSettings.Duel);
        if (instance == this)
            Subscribe();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        client?.Start(MatchmakingTransportSettings.Duel);
        GameObject.DontDestroyOnLoad();
        currentStatus = status.Idle;
        Subscribe();
        GameObject.World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void Subscribe()
    {
        if (room == null || subscribed)
            return;
        subscribed = true;
        room.CustomAuthenticationResponse += OnCustomAuthenticationResponse;
        room.ConnectedToMaster += OnConnectedToMaster;
        room.JoinedLobby += OnJoinedLobby;
        room.JoinedRoom += OnJoinedRoom;
        room.RoomPropertiesChanged += OnRoomPropertiesChanged;
        room.RoomObjectCreated += OnRoomObjectCreated;
        room.CustomAuthenticationFailed += OnSignInRefused;
        room.Disconnected += OnRoomServiceDisconnected;
        room.JoinRoomFailed += OnJoinRoomFailed;
        room.RatingStored += OnRatingStored;
    }

    private void OnSignInRefused(string reason)
    {
        Debug.Log("Matchmaking: sign-in refused: " + reason);
        if (currentStatus == status.ConnectingLobby)
            EndSearch(SignInRefusedText);
    }

    private static void OnJoinRoomFailed(short code, string text) =>
        Debug.Log("Matchmaking: could not join the room: " + code + " " + text);

    /// <summary>The room service went away while signing in or searching: the search cannot go on without it.</summary>
    private void OnRoomServiceDisconnected(string cause)
    {
        if (follow is { } f && room != null)
        {
            if (f.Connecting)
            {
                // The room's service did not take us: the match is lost, as when the room service goes away.
                Debug.Log("Matchmaking: the duel's room service at " + f.Host + ":" + f.Port + " is gone (" + cause + ")");
                follow = null;
                EndSearch(UnreachableText);
                return;
            }
            follow = f with { Connecting = true };
            var (id, name) = LocalUser();
            Debug.Log("Matchmaking: the duel's room is at " + f.Host + ":" + f.Port + "; signing in there");
            if (!room.ConnectTo(f.Host, f.Port, AuthenticationValues.Custom(id, name), GameVersion))
            {
                follow = null;
                EndSearch(UnreachableText);
            }
            return;
        }
        if (currentStatus is status.Idle or status.StartingGame || searchFailure != null)
            return;
        if (!shouldBeSearching)
            return;
        Debug.Log("Matchmaking: the room service is gone (" + cause + "); search ended");
        EndSearch(UnreachableText);
    }

    /// <summary>Ends a search that cannot go on, saying why in the search popup.</summary>
    private void EndSearch(string failureText)
    {
        searchFailure = failureText;
        if (failureText == UnreachableText)
            duelServerLost?.Invoke();
        if (server != null && (client?.ConnectionsCount ?? 0) > 0)
            server.Disconnect(TurnAwayMessage.ByeReason);
        server = null;
        currentStatus = status.Idle;
    }

    private void Unsubscribe()
    {
        if (room == null || !subscribed)
            return;
        subscribed = false;
        room.CustomAuthenticationResponse -= OnCustomAuthenticationResponse;
        room.ConnectedToMaster -= OnConnectedToMaster;
        room.JoinedLobby -= OnJoinedLobby;
        room.JoinedRoom -= OnJoinedRoom;
        room.RoomPropertiesChanged -= OnRoomPropertiesChanged;
        room.RoomObjectCreated -= OnRoomObjectCreated;
        room.CustomAuthenticationFailed -= OnSignInRefused;
        room.Disconnected -= OnRoomServiceDisconnected;
        room.JoinRoomFailed -= OnJoinRoomFailed;
        room.RatingStored -= OnRatingStored;
    }

    protected override void OnDestroy()
    {
        Disconnect();
        if (instance != this)
            return;
        Unsubscribe();
        GameObject.World.Scenes.SceneLoaded -= OnSceneLoaded;
        client?.Shutdown(TurnAwayMessage.ByeReason);
        instance = null;
    }

    protected override void OnDisable() => Disconnect();

    protected override void OnApplicationPause(bool paused)
    {
        if (leaveOnPause)
            Disconnect();
    }

    /// <summary>Starts or continues the sign-in and search.</summary>
    public void SearchForGames()
    {
        if (room == null)
            return;
        HoldAds(true);
        searchFailure = null;
        if (room.InLobby)
        {
            while (client is { ConnectionsCount: > 0 } && server != null)
            {
                server.Disconnect(TurnAwayMessage.ByeReason);
                server = null;
            }
            priority = 0;
            currentStatus = status.ConnectingMatchmakingServer;
            Connect();
            Debug.Log("Matchmaking: searching at " + Host + ":" + Port);
            return;
        }
        if (room.IsConnectedAndReady)
        {
            // Already signed in: the lobby-joined callback carries the search on from here.
            currentStatus = status.ConnectingLobby;
            room.JoinLobby();
            return;
        }
        currentStatus = status.ConnectingLobby;
        var (id, name) = LocalUser();
        Debug.Log("Matchmaking: signing in as " + name);
        if (!room.ConnectUsingSettings(AuthenticationValues.Custom(id, name), GameVersion) && !room.IsConnected)
            EndSearch(UnreachableText);
    }

    /// <summary>The platform user this game signs in as: the social id when there is one, else the profile's own id.</summary>
    public static (string Id, string Name) LocalUser()
    {
        string id = !string.IsNullOrEmpty(SetupManager.socialId) ? SetupManager.socialId! : PlayerPrefs.GetString(LocalUserKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(LocalUserKey, id);
        }
        return (id, SetupManager.playerName);
    }

    public const string LocalUserKey = "localUserId";

    /// <summary>A fresh matchmaking connection (the transport is restarted, any old connection closed with "bye").</summary>
    public void Connect()
    {
        server?.Disconnect(TurnAwayMessage.ByeReason);
        server = null;
        if (client == null)
            return;
        client.Shutdown(TurnAwayMessage.ByeReason);
        client.Start(MatchmakingTransportSettings.Duel);
        serverAnswered = false;
        server = client.Connect(Host, Port);
    }

    public void SendConnectionMessage(double mu, double sigma, int priority)
    {
        if (client == null || server == null || client.ConnectionsCount == 0)
            return;
        var m = client.CreateMessage();
        // The room service's sign-in ticket, when it gave one: the server then pairs by the stored rating and
        // knows who is waiting (the same player searching twice never meets itself).
        string? ticket = room?.MatchmakingTicket is { Length: > 0 } given ? given : null;
        new ConnectionMessage(mu, sigma, priority, ticket).Write(m);
        server.Send(m);
    }

    /// <summary>Leaves the room service and closes the matchmaking connection.</summary>
    public void Disconnect()
    {
        room?.Disconnect();
        if (server != null && (client?.ConnectionsCount ?? 0) > 0)
            server.Disconnect(TurnAwayMessage.ByeReason);
    }

    public void ChangeStatus(status newStatus) => currentStatus = newStatus;

    protected override void Update()
    {
        // A search given up, or one that ended without a match: the ads may come again.
        if (HoldsAds && !shouldBeSearching && currentStatus != status.StartingGame)
            HoldAds(false);
        if (follow is { } f && Time.UnscaledTime - followSince > FollowSeconds)
        {
            // The match's room service took the connection but never the sign-in and join: the match is lost.
            Debug.Log("Matchmaking: the duel's room service at " + f.Host + ":" + f.Port + " did not take us within " + FollowSeconds + " s");
            follow = null;
            EndSearch(UnreachableText);
            room?.Disconnect();
        }
        if (client == null)
            return;
        if (client.ConnectionsCount > 0 && !shouldBeSearching && server != null)
        {
            server.Disconnect(TurnAwayMessage.ByeReason);
            server = null;
        }
        message = client.ReadMessage();
        if (message == null)
            return;
        try
        {
            Handle(message);
        }
        catch (FormatException ex)
        {
            Debug.Log("Matchmaking: malformed message dropped: " + ex.Message);
        }
        message = null;
    }

    private void Handle(MatchmakingMessage m)
    {
        if (m.Kind == MatchmakingMessageKind.StatusChanged)
        {
            // A closed connection other than the current one (one we said bye to) has nothing more to say.
            if (m.Sender != server)
                return;
            if (m.Status == MatchmakingConnectionStatus.Connected)
            {
                serverAnswered = true;
                currentStatus = status.SearchingGame;
                SendConnectionMessage(25.0, 5.0, priority);
            }
            else if (m.Status == MatchmakingConnectionStatus.Disconnected)
            {
                string reason = m.Reader.RemainingBits > 0 && TurnAwayMessage.TryRead(m.Reader, out var turnAway, out _) ? turnAway.Reason : "";
                if (reason == TurnAwayMessage.PriorityReason && shouldBeSearching)
                {
                    priority++;
                    Connect();
                }
                else if (shouldBeSearching && (!serverAnswered || Array.IndexOf(TransportCauses, reason) >= 0))
                {
                    Debug.Log("Matchmaking: cannot reach " + Host + ":" + Port + " (" + reason + ")");
                    EndSearch(UnreachableText);
                }
                else
                {
                    server = null;
                    currentStatus = status.Idle;
                }
            }
            return;
        }
        if (m.Kind != MatchmakingMessageKind.Data)
            return;
        if (MatchMessage.TryRead(m.Reader, out var match, out string? error))
            OnRoomMessage(match.RoomName, match.IsTeam1, match.RoomAddress);
        else if (error != null)
            Debug.Log("Matchmaking: malformed message dropped: " + error);
    }

    /// <param name="roomAddress">
    /// The room service the room is on ("HOST:PORT"), when the matchmaking server names one (a cluster's); null
    /// for the room service this game is signed in to.
    /// </param>
    public void OnRoomMessage(string roomName, bool isTeam1, string? roomAddress = null)
    {
        if (room == null)
            return;
        if (server != null && (client?.ConnectionsCount ?? 0) > 0)
            server.Disconnect(TurnAwayMessage.ByeReason);
        server = null;
        Analytics.Current.CustomEvent("MatchedWithOpponent");
        HoldAds(true);
        currentStatus = status.StartingGame;
        storedRating = null;
        follow = null;
        if (roomAddress != null && roomAddress != room.Address && room.Address != null
            && DuelAddress.TryParse(roomAddress, out string host, out int roomPort))
        {
            // Signing in there closes the session here anyway; leaving first keeps the two apart.
            follow = (roomName, isTeam1, host, roomPort, false);
            followSince = Time.UnscaledTime;
            roomServerSeen?.Invoke(host, roomPort);
            room.Disconnect();
            return;
        }
        JoinMatchedRoom(roomName, isTeam1);
    }

    private void JoinMatchedRoom(string roomName, bool isTeam1)
    {
        room!.SetLocalPlayerProperties(new PropertyTable { { DuelKeys.IsTeam1, isTeam1 }, { DuelKeys.IsReady, false } });
        room.JoinOrCreateRoom(roomName, DuelRoomOptions);
    }

    /// <summary>The server's figures replace the prediction, on the pair and in the profile.</summary>
    private void OnRatingStored(StoredRating stored)
    {
        storedRating = stored;
        players[0].rating = stored.Rating;
        players[1].rating = stored.OpponentRating;
        SetupManager.rating = stored.Rating;
        SetupManager.SaveRating();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Duel: the server stored rating {0} (opponent {1})", stored.Rating, stored.OpponentRating));
    }

    private void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object> data)
    {
        if (room == null)
            return;
        room.NickName = data.TryGetValue(ServiceNames.SignInName, out var name) ? Convert.ToString(name, CultureInfo.InvariantCulture) ?? "" : "";
        float mu = ParseFloat(data, ServiceNames.SignInMu, 25f);
        float sigma = ParseFloat(data, ServiceNames.SignInSigma, 25f / 3f);
        SetupManager.rating = TrueSkill.Rating.DuelRatingOf(mu, sigma);
        SetupManager.SaveRating();
        players[0] = new DuelPlayer(room.NickName, SetupManager.rating, mu, sigma, null);
        room.SetLocalPlayerProperties(OwnProperties(mu, sigma));
    }

    private static float ParseFloat(IReadOnlyDictionary<string, object> data, string key, float fallback)
    {
        if (data.TryGetValue(key, out var raw) &&
            float.TryParse(Convert.ToString(raw, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) &&
            float.IsFinite(v))
            return v;
        Debug.Log("Matchmaking: the sign-in reply has no usable " + key);
        return fallback;
    }

    /// <summary>The player's published table: rating data, mastery, weapon level, then the visible equipment.</summary>
    public static PropertyTable OwnProperties(float mu, float sigma)
    {
        var table = new PropertyTable
        {
            { DuelKeys.Mu, mu },
            { DuelKeys.Sigma, sigma },
            { DuelKeys.Rating, SetupManager.rating },
            { DuelKeys.Mastery, SetupManager.mastery },
            { DuelKeys.Multiplier, 0f },
        };
        var categories = SetupManager.data?.itemCategories;
        table[DuelKeys.WeaponLevel] = categories is { Count: > 0 } && categories[0].equippedItem is { } weapon ? weapon.level : 1;
        if (categories == null)
            return table;
        for (int c = 0; c < categories.Count && c < 6; c++)
        {
            var category = categories[c];
            switch (c)
            {
                case <= 2:
                    if (category.equippedItem is { wieldSlots.Count: > 0 } item)
                        table[item.wieldSlots[0]] = item.id;
                    break;
                case 3:
                    table[DuelKeys.Cape] = category.equippedItemId ?? "";
                    break;
                case 4:
                    table[DuelKeys.Skin] = category.equippedItemId ?? "";
                    break;
                case 5:
                    table[DuelKeys.VictoryPose] = category.equippedItemId ?? "";
                    break;
            }
        }
        return table;
    }

    private void OnConnectedToMaster() => room?.JoinLobby();

    private void OnJoinedLobby()
    {
        if (follow is { Connecting: true } f && currentStatus == status.StartingGame)
        {
            Debug.Log("Matchmaking: signed in at the duel's room service; joining the room");
            follow = null;
            JoinMatchedRoom(f.Room, f.IsTeam1);
            return;
        }
        if (currentStatus == status.ConnectingLobby)
            SearchForGames();
    }

    private void OnJoinedRoom()
    {
        if (room == null)
            return;
        room.SetLocalPlayerProperties(new PropertyTable(room.LocalPlayer.Properties), forwardToWebHook: true);
        room.IsMessageQueueRunning = false;
        SceneLoader.ChangeTo(SceneIndex.Duel);
    }

    private void OnSceneLoaded(int buildIndex)
    {
        // Out of the duel without its results (nobody came, the player left): nothing holds the ads any more.
        if (buildIndex != SceneIndex.Duel && HoldsAds && !shouldBeSearching)
            HoldAds(false);
        if (buildIndex != SceneIndex.Duel || room == null)
            return;
        Analytics.Current.CustomEvent("DuelStarted");
        room.IsMessageQueueRunning = true;
        Time.TimeScale = 1;
        if (room.IsMasterClient && DuelManager.GetInstance() == null)
            room.InstantiateRoomObject(DuelTemplate, Vector2.Zero);
    }

    /// <summary>Every member builds its own copy of a room object; the duel controller is the only one.</summary>
    private void OnRoomObjectCreated(RoomObjectInfo info)
    {
        if (info.TemplateName != DuelTemplate)
        {
            Debug.Log("Matchmaking: no template named " + info.TemplateName);
            return;
        }
        if (DuelManager.GetInstance() != null)
            return;
        var go = new GameObject(DuelTemplate);
        go.SetActive(false);
        go.AddComponent<DuelManager>().duelView = info.View;
        go.SetActive(true);
    }

    private void OnRoomPropertiesChanged(PropertyTable changed)
    {
        // The results were shown and paid from the scores at the end: they stay as shown.
        if (room == null || DuelManager.GetInstance() is { currentState: DuelManager.State.GameOver })
            return;
        bool isTeam1 = room.LocalPlayer.Properties.TryGet<bool>(DuelKeys.IsTeam1, out var t) && t;
        // Only the opponent's key: the echo of an earlier write of one's own score can arrive after a newer kill,
        // and the own score is counted here anyway.
        if (changed.TryGet<int>(DuelKeys.ScoreKey(!isTeam1), out int theirs))
            players[1].score = theirs;
    }

    // Room queries the duel screen and controller share.

    public bool HasOpponent() => room is { InRoom: true } && room.PlayerListOthers.Count > 0;

    public (string Nickname, PropertyTable Properties)? OpponentInfo() =>
        room is { InRoom: true } && room.PlayerListOthers.Count > 0
            ? (room.PlayerListOthers[0].NickName, room.PlayerListOthers[0].Properties)
            : null;

    public void LeaveRoom() => room?.Disconnect();
}
