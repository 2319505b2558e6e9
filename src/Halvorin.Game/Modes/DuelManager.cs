using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;

namespace Halvorin.Game.Modes;

/// <summary>
/// The duel's one networked object, a copy on each side: runs the duel's states, has the master generate the waves
/// both sides fight, turns kills into points and souls, publishes the score as a room property, hands the master
/// role to the survivor and ends the duel once neither player is still fighting.
/// </summary>
public sealed class DuelManager : Component
{
    public const float CountdownSeconds = 3f;

    public enum State
    {
        Initializing = 0,
        WaitingForPlayers = 1,
        Countdown = 2,
        Game = 3,
        Dead = 4,
        GameOver = 5,
    }

    public delegate void ChangeStateDelegate(State newState);

    public readonly record struct npcWaveInfo(string waveString, float waveSpeed);

    public static DuelManager? instance
    {
        get => GameWorld.Current?.Get<DuelManager>();
        set => GameWorld.Running.Set(value);
    }

    public IRoomView? duelView;
    public double countDownStartTime;
    public ChangeStateDelegate? onStateChange;
    public int soulsCollected;
    public Queue<npcWaveInfo> npcWaveQueue = new();
    public State currentState;

    private bool listening;

    /// <summary>The opponent left the room before the duel was over (closed its game, lost its connection).</summary>
    public bool opponentLeft;

    /// <summary>This side lost the room service before the duel was over: nothing it does reaches the other side now.</summary>
    public bool connectionLost;

    public const string OpponentLeftWinText = "opponentLeftYouWin";
    public const string OpponentLeftText = "opponentLeft";
    public const string ConnectionLostText = "connectionLost";

    /// <summary>
    /// The one line the results give when the duel did not end with both fighters down: the connection lost, or
    /// the opponent gone (a win said as such); null for an ordinary end.
    /// </summary>
    public string? EndNote(int outcome) =>
        connectionLost ? ConnectionLostText : opponentLeft ? (outcome == 1 ? OpponentLeftWinText : OpponentLeftText) : null;

    private IRoomService? watchedRoom;

    /// <summary>The controller of the running world's duel scene, if it has arrived.</summary>
    public static DuelManager? GetInstance() => instance is { IsDestroyed: false } d ? d : null;

    private static MatchmakingManager? Matchmaking => MatchmakingManager.instance;

    private static IRoomService? Room => MatchmakingManager.instance?.room;

    private static DuelPlayer[] Players => Matchmaking?.players ?? [DuelPlayer.Empty(), DuelPlayer.Empty()];

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (duelView != null && !listening)
        {
            duelView.CallReceived += OnCall;
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        StopWatchingRoom();
        StopWaitingForFinalScores();
        if (duelView != null && listening)
            duelView.CallReceived -= OnCall;
        listening = false;
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        soulsCollected = 0;
        npcWaveQueue = new Queue<npcWaveInfo>();
        onStateChange += ChangeState;
        currentState = State.Initializing;
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver(BusMessages.OnEnemyKilled, nameof(OnEnemyKilledReceived), GameObject);
        bus.AddObserver(BusMessages.OnPlayerKilled, nameof(OnPlayerKilledReceived), GameObject);
        WatchRoom(Room);
    }

    private void WatchRoom(IRoomService? room)
    {
        if (room == null || watchedRoom == room)
            return;
        StopWatchingRoom();
        watchedRoom = room;
        room.Disconnected += OnRoomLost;
        room.PlayerLeftRoom += OnPlayerLeft;
    }

    private void StopWatchingRoom()
    {
        if (watchedRoom == null)
            return;
        watchedRoom.Disconnected -= OnRoomLost;
        watchedRoom.PlayerLeftRoom -= OnPlayerLeft;
        watchedRoom = null;
    }

    /// <summary>Whether the duel has begun and is not over: from the countdown until the end.</summary>
    private bool Running => currentState is State.Countdown or State.Game or State.Dead;

    private void OnPlayerLeft(RoomPlayer player)
    {
        if (Running && !player.IsLocal)
            opponentLeft = true;
    }

    /// <summary>The room service is gone mid-duel: it ends here, on the scores this side has seen.</summary>
    private void OnRoomLost(string cause)
    {
        if (!Running || leftByChoice)
            return;
        Debug.Log("Duel: the connection to the room service was lost (" + cause + "); the duel ends here");
        connectionLost = true;
        MatchmakingManager.instance?.DuelServerLost();
        SetState(State.GameOver);
    }

    /// <summary>Moves to <paramref name="state"/>: every registered handler runs, in the order added.</summary>
    public void SetState(State state)
    {
        // Set before any handler runs: the screen's handler may come first and open popups (and ads) at once.
        currentState = state;
        // On the shared clock, so two players' logs can be laid side by side.
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Duel: {0} at server time {1:0.000}{2}", state, ServerTime(),
            IsMaster ? " (master)" : ""));
        onStateChange?.Invoke(state);
    }

    protected override void Update()
    {
        var room = Room;
        switch (currentState)
        {
            case State.Initializing:
                if (CharacterController.player != null)
                    SetState(State.WaitingForPlayers);
                break;
            case State.WaitingForPlayers:
                if (room is { IsMasterClient: true, PlayerCount: >= 2 } && room.PlayerList.All(IsReady))
                    duelView?.CallToAll(nameof(CountdownStart));
                break;
            case State.Countdown:
                if (ServerTime() > countDownStartTime + CountdownSeconds)
                    SetState(State.Game);
                break;
            case State.Game:
                if (room is not { InRoom: true })
                {
                    OnRoomLost("no longer in the room");
                    break;
                }
                GameStep(room);
                break;
            case State.Dead:
                // Out of the room without having heard it end (the service went away): no call can reach anyone.
                if (room is not { InRoom: true })
                {
                    OnRoomLost("no longer in the room");
                    break;
                }
                if (!IsMaster && HasOpponent())
                    break;
                if (Opponent() is { } o && IsReady(o))
                    break;
                duelView?.CallToAll(nameof(GameOver));
                break;
            case State.GameOver:
                if (room is { IsConnected: true } && (!IsMaster || !HasOpponent()) && !FinalScoresInFlight() && !StoredRatingDue())
                    room.Disconnect();
                break;
        }
    }

    /// <summary>Longest wait, in seconds, for the server to take the final scores before leaving anyway.</summary>
    public const float FinalScoresWait = 10f;

    private IRoomService? finalScoresRoom;
    private float finalScoresSentAt;

    /// <summary>
    /// The master's final scores are the server's result: leaving the room while they are still being sent again
    /// (a lost datagram) would lose them, so the master leaves once the server has echoed them back.
    /// </summary>
    private bool FinalScoresInFlight() => finalScoresRoom != null && Time.UnscaledTime < finalScoresSentAt + FinalScoresWait;

    private float gameOverAt = -1;

    /// <summary>
    /// The server tells each player the rating it stored once it has the final scores: a player stays in the
    /// room for it, up to <see cref="FinalScoresWait"/>, so the results show the server's figure.
    /// </summary>
    private bool StoredRatingDue() =>
        Matchmaking is { storedRating: null } && finalScoresExpected && Time.UnscaledTime < gameOverAt + FinalScoresWait;

    /// <summary>Whether anybody sends the server final scores this duel: not when it ended before the fight.</summary>
    private bool finalScoresExpected;

    private void OnFinalScoresEcho(PropertyTable changed)
    {
        if (changed.ContainsKey(DuelKeys.Team1Score) && changed.ContainsKey(DuelKeys.Team2Score))
            StopWaitingForFinalScores();
    }

    private void StopWaitingForFinalScores()
    {
        if (finalScoresRoom != null)
            finalScoresRoom.RoomPropertiesChanged -= OnFinalScoresEcho;
        finalScoresRoom = null;
    }

    private void GameStep(IRoomService? room)
    {
        var spawner = NpcManager.instance;
        int alive = spawner?.GetNpcCount() ?? 0;
        var opponent = Opponent();
        if (opponent == null || !IsReady(opponent))
        {
            // A player who leads a dead or absent opponent stops at the next gap between waves.
            if (Players[1].score < Players[0].score && alive == 0)
            {
                SetState(State.Dead);
                return;
            }
        }
        if (alive > 0 || spawner == null)
            return;
        if (npcWaveQueue.Count > 0)
        {
            var wave = npcWaveQueue.Dequeue();
            spawner.speed = wave.waveSpeed;
            spawner.SpawnNewWave(wave.waveString);
            FightRecorder.instance?.WaveSpawned(wave.waveString, wave.waveSpeed);
            return;
        }
        if (IsMaster)
            duelView?.CallToAll(nameof(NewNpcWaveInfo), spawner.CreateWaveString(), spawner.speed);
    }

    public void ChangeState(State newState)
    {
        currentState = newState;
        var room = Room;
        switch (newState)
        {
            case State.WaitingForPlayers:
                NpcManager.instance?.Pause();
                room?.SetLocalPlayerProperties(new PropertyTable { { DuelKeys.IsReady, true } });
                break;
            case State.Countdown:
                SetOpponentData();
                break;
            case State.Game:
                if (CharacterController.player is { } p)
                {
                    p.slowTimeProcTime = Time.GameTime + p.slowTimeCooldown;
                    p.lightningProcTime = Time.GameTime + p.lightningCooldown;
                }
                InputManager.instance?.GameObject.SetActive(true);
                // The fight begins: recorded from here, for the server to fight it again.
                FightRecorder.Begin(FightMode.Duel, multiplier: OpponentMultiplier());
                break;
            case State.Dead:
                SendProof(room);
                // Only to one still fighting: handing it back to a player already dead would let that player end
                // the duel (and write the final scores) before this one's last kill reaches it.
                if (IsMaster && Opponent() is { } survivor && IsReady(survivor))
                {
                    room!.SetMasterClient(survivor);
                    handedMaster = true;
                }
                InputManager.instance?.GameObject.SetActive(false);
                room?.SetLocalPlayerProperties(new PropertyTable { { DuelKeys.IsReady, false } });
                break;
            case State.GameOver:
                SendProof(room);
                InputManager.instance?.GameObject.SetActive(false);
                gameOverAt = Time.UnscaledTime;
                finalScoresExpected = room != null && (IsMaster || HasOpponent());
                if (room != null && IsMaster)
                {
                    bool isTeam1 = room.LocalPlayer.Properties.TryGet<bool>(DuelKeys.IsTeam1, out var t) && t;
                    int mine = Players[0].score, theirs = Players[1].score;
                    StopWaitingForFinalScores();
                    finalScoresRoom = room;
                    finalScoresSentAt = Time.UnscaledTime;
                    room.RoomPropertiesChanged += OnFinalScoresEcho;
                    room.SetRoomProperties(new PropertyTable
                    {
                        { DuelKeys.Team1Score, isTeam1 ? mine : theirs },
                        { DuelKeys.Team2Score, isTeam1 ? theirs : mine },
                    }, forwardToWebHook: true);
                }
                break;
        }
    }

    /// <summary>The opponent's record from its published properties; a higher mastery raises the starting difficulty.</summary>
    public void SetOpponentData()
    {
        var other = Opponent();
        if (other == null)
            return;
        var table = new PropertyTable(other.Properties);
        int rating = table.TryGet<int>(DuelKeys.Rating, out int r) ? r : 0;
        float mu = table.TryGet<float>(DuelKeys.Mu, out float m) ? m : 25f;
        float sigma = table.TryGet<float>(DuelKeys.Sigma, out float s) ? s : 25f / 3f;
        var record = new DuelPlayer(DuelRules.ShownName(other.NickName), rating, mu, sigma, ToDictionary(table));
        if (table.TryGet<int>(DuelKeys.Mastery, out int mastery) && mastery > SetupManager.mastery)
            NpcManager.instance?.SetDifficulty(mastery);
        Players[1] = record;
    }

    private static Dictionary<string, object> ToDictionary(PropertyTable table)
    {
        var copy = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
            copy[key] = value;
        return copy;
    }

    private void OnCall(RoomCall call)
    {
        switch (call.Method)
        {
            case nameof(CountdownStart):
                CountdownStart(call.SentServerTime);
                break;
            case nameof(NewNpcWaveInfo):
                if (call.Arguments is [string wave, float speed])
                    NewNpcWaveInfo(wave, speed);
                else
                    Debug.Log("Duel: a wave call with unexpected arguments was dropped");
                break;
            case nameof(GameOver):
                // Only the master ends the duel, and only for a player who has fallen (or stopped ahead): an
                // opponent's "GameOver" during the countdown or the fight would end this player's duel for it.
                if (!SentByMaster(call))
                    Debug.Log("Duel: GameOver from " + call.Sender + ", who is not the master, ignored");
                else if (currentState is not (State.Dead or State.GameOver))
                    Debug.Log("Duel: GameOver in " + currentState + " ignored");
                else
                    GameOver(call.SentServerTime);
                break;
            default:
                Debug.Log("Duel: no handler for the call " + call.Method);
                break;
        }
    }

    public void CountdownStart(double sentServerTime)
    {
        // The master's second send (a frame's worth of readiness) finds the countdown already running.
        if (currentState != State.WaitingForPlayers)
            return;
        SetState(State.Countdown);
        countDownStartTime = sentServerTime;
    }

    public void NewNpcWaveInfo(string npcWaveString, float npcWaveSpeed) =>
        npcWaveQueue.Enqueue(new npcWaveInfo(npcWaveString, npcWaveSpeed));

    /// <summary>Whether the call came from the room's master: the server relays the duel's calls from it alone.</summary>
    private static bool SentByMaster(RoomCall call) =>
        call.Sender is { } sender && Room?.MasterClient is { } master && master.ActorNumber == sender.ActorNumber;

    public void GameOver(double sentServerTime)
    {
        if (currentState != State.GameOver)
            SetState(State.GameOver);
    }

    public void OnEnemyKilledReceived(object? data)
    {
        // Only kills of the fight count. One landing after the player fell would reach the opponent after "not
        // ready", so the master could end the duel without it; one after the end would move a result already paid.
        if (data is not EnemyKillInfo info || currentState != State.Game)
            return;
        var categories = SetupManager.data?.itemCategories;
        int w = categories is { Count: > 0 } && categories[0].equippedItem is { } weapon ? weapon.GetStat(1) : 0;
        soulsCollected += DuelRules.Souls(w, info.soul, NpcManager.instance?.numberOfWaves ?? 0);
        int points = DuelRules.Points(info.score, OpponentMultiplier());
        Players[0].score += points;
        if (info.position is { } fell)
        {
            scorePopups ??= GameObject.World.Find<ScorePopups>();
            scorePopups?.Show(points, fell);
        }
        var room = Room;
        if (room == null)
            return;
        bool isTeam1 = room.LocalPlayer.Properties.TryGet<bool>(DuelKeys.IsTeam1, out var team) && team;
        room.SetRoomProperties(new PropertyTable { { DuelKeys.ScoreKey(isTeam1), Players[0].score } });
    }

    private static float OpponentMultiplier() =>
        Players[1].hashTable is { } t && t.TryGetValue(DuelKeys.Multiplier, out var raw) && raw is float f ? f : 0;

    /// <summary>This player's recording of its fight, written when it fell or the duel ended (null before).</summary>
    public byte[]? proof;

    private bool proofSent;

    /// <summary>
    /// The fight is over for this player: its recording goes to the server ahead of its last word ("not ready",
    /// the final scores), so the server has it when the duel is rated.
    /// </summary>
    private void SendProof(IRoomService? room)
    {
        proof ??= FightRecorder.instance?.Finish(Players[0].score);
        if (proof == null || proofSent || room == null)
            return;
        proofSent = true;
        room.SendFightRecording(proof);
    }

    /// <summary>Set once this player handed the master role on: the room says so only when the server answers.</summary>
    private bool handedMaster;

    /// <summary>
    /// Whether this copy acts as the master: the room's master, unless it already handed the role to the survivor
    /// (a player left alone is the master again).
    /// </summary>
    public bool IsMaster => Room is { IsMasterClient: true } && (!handedMaster || !HasOpponent());

    /// <summary>The duel screen's rising points, found once.</summary>
    private ScorePopups? scorePopups;

    public void OnPlayerKilledReceived(object? data)
    {
        if (currentState != State.Dead && currentState != State.GameOver)
            SetState(State.Dead);
    }

    /// <summary>Leaves the room service (a control may be bound to it). A duel left by choice is no lost connection.</summary>
    public void Disconnect()
    {
        leftByChoice = true;
        Room?.Disconnect();
    }

    private bool leftByChoice;

    protected override void OnApplicationPause(bool paused)
    {
        // Once the duel is over the results stay: the interstitial the results popup may bring pauses the game too.
        if (Matchmaking is { leaveOnPause: false } || currentState == State.GameOver)
            return;
        Disconnect();
        SceneLoader.ChangeTo(SceneIndex.MainMenu);
    }

    protected override void OnApplicationQuit() => Disconnect();

    // Room queries.

    public bool HasOpponent() => Opponent() != null;

    /// <summary>The opponent is in the room and still fighting (it takes back its readiness when it falls).</summary>
    public bool OpponentFighting() => Opponent() is { } other && IsReady(other);

    public bool IsConnected() => Room?.IsConnected ?? false;

    public double ServerTime() => Room?.ServerTime ?? 0;

    private static RoomPlayer? Opponent() =>
        Room is { InRoom: true } room && room.PlayerListOthers.Count > 0 ? room.PlayerListOthers[0] : null;

    private static bool IsReady(RoomPlayer player) => player.Properties.TryGet<bool>(DuelKeys.IsReady, out var ready) && ready;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Duel {0}", currentState);
}
