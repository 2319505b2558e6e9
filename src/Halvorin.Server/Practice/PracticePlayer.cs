using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
using Halvorin.Net.Transport;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Practice;

/// <summary>
/// One practice opponent: a headless game of its own on its own thread, signed in with a practice account, that
/// searches like any client, fights the duel's waves with the scripted player at a given skill, and ends with it.
/// </summary>
public sealed class PracticePlayer : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A practice opponent that nobody was paired with gives up after this long.</summary>
    public static readonly TimeSpan UnpairedLimit = TimeSpan.FromSeconds(30);

    /// <summary>No duel lasts longer than this; a stuck one is abandoned.</summary>
    public static readonly TimeSpan DuelLimit = TimeSpan.FromMinutes(15);

    private readonly string contentDir;
    private readonly (int Matchmaking, int Rooms) ports;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stop = new();
    private readonly INetwork network;
    private readonly TimeProvider clock;
    private readonly Thread thread;

    public PracticePlayer(string contentDir, (int Matchmaking, int Rooms) ports, double rating, int seed, ILogger logger,
        INetwork? network = null, TimeProvider? clock = null)
    {
        this.contentDir = contentDir;
        this.ports = ports;
        this.logger = logger;
        this.network = network ?? LiteNetNetwork.Instance;
        this.clock = clock ?? TimeProvider.System;
        UserId = PracticeAccounts.NewId();
        Name = PracticeAccounts.NameFor(UserId);
        Rating = rating;
        Seed = seed;
        thread = new Thread(Run) { IsBackground = true, Name = "Practice " + Name };
    }

    public string UserId { get; }
    public string Name { get; }
    public double Rating { get; }
    public int Seed { get; }

    /// <summary>What the duel came to, once it is over (null while it runs, or when it never began).</summary>
    public DuelSummary? Result { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>
    /// On a clock a test drives the game has no thread of its own: <see cref="PracticeHost.Step"/> steps it with
    /// everything else, frame by frame.
    /// </summary>
    public bool Driven => clock != TimeProvider.System;

    public void Start()
    {
        if (!Driven)
            thread.Start();
    }

    private void Run()
    {
        Guarded(() =>
        {
            Begin();
            var pacer = new FramePacer(clock);
            var frameTime = TimeSpan.FromSeconds(FrameTime);
            // Real time: the human on the other side fights in real time too.
            while (!stop.IsCancellationRequested && StepOnce())
            {
                pacer.NextOnSchedule(frameTime);
                stop.Token.WaitHandle.WaitOne(pacer.NextWait(frameTime));
            }
            End();
        });
    }

    /// <summary>One frame of a driven game (it begins at its first); false once it has ended.</summary>
    internal bool Step()
    {
        if (Finished)
            return false;
        Guarded(() =>
        {
            if (world is null)
                Begin();
            if (!StepOnce())
                End();
        });
        return !Finished;
    }

    private void Guarded(Action play)
    {
        try
        {
            play();
        }
        catch (Exception e)
        {
            // A practice game that breaks must never take the server down.
            logger.LogError(e, "Practice opponent {Name} failed", Name);
            Finished = true;
        }
        finally
        {
            GameWorld.SetCurrent(null);
        }
    }

    private GameWorld? world;
    private RoomClient? room;
    private NetMatchmakingTransport? transport;
    private MatchmakingManager? matchmaking;
    private DuelAutoplay? autoplay;
    private long started;
    private bool paired;
    private int closingFrames = -1;

    private void Begin()
    {
        var context = new GameContext(Seed)
        {
            Preferences = new MemoryPreferencesStore(),
            Resources = new FolderResourceProvider(contentDir),
        };
        world = new GameWorld(context);
        GameScenes.Register(world);
        var client = room = new RoomClient(new RoomClientSettings("127.0.0.1", ports.Rooms, new MemorySecrets(),
            line => logger.LogDebug("{Name}: {Line}", Name, line))
        {
            LogException = (what, e) => logger.LogError(e, "{Name}: {What}", Name, what),
            Network = network,
            Clock = clock,
        });
        transport = new NetMatchmakingTransport(network);
        world.AddEndOfFrameHook(client.DispatchIncomingMessages);
        matchmaking = MatchmakingManager.Place(client, transport, "127.0.0.1");
        matchmaking.locate = () => ("127.0.0.1", ports.Matchmaking);
        // The opponent's screen moves no rating for a duel against this player.
        client.CustomAuthenticationResponse += _ => client.SetLocalPlayerProperties(new PropertyTable { { Halvorin.Net.DuelKeys.Practice, true } });
        world.Scenes.LoadImmediately(SceneIndex.StartUp);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SetupManager.socialId = UserId;
        SetupManager.playerName = Name;
        PlayerPrefs.SetString("name", Name);

        var (hesitation, reaction) = DuelRules.PracticeSkill((int)Rating);
        autoplay = new GameObject(nameof(DuelAutoplay)).AddComponent<DuelAutoplay>();
        autoplay.seed = Seed;
        autoplay.hesitation = hesitation;
        autoplay.reaction = reaction;
        logger.LogInformation("Practice opponent {Name} at {Rating:0} (hesitation {Hesitation:0.000}, reaction {Reaction:0.00} s) is searching",
            Name, Rating, hesitation, reaction);
        started = clock.GetTimestamp();
    }

    /// <summary>One frame; false once the game is done (the duel over and its last messages out, or given up).</summary>
    private bool StepOnce()
    {
        world!.Step(FrameTime);
        if (closingFrames >= 0)
            // Stay a moment so the last room messages go out, then leave.
            return --closingFrames > 0;
        paired |= world.Scenes.ActiveIndex == SceneIndex.Duel;
        var elapsed = clock.GetElapsedTime(started);
        if (!paired && elapsed > UnpairedLimit)
        {
            logger.LogInformation("Practice opponent {Name} was not paired; leaving", Name);
            return false;
        }
        if (elapsed > DuelLimit)
            return false;
        if (!autoplay!.Finished)
            return true;
        Result = autoplay.Result;
        if (Result != null)
            logger.LogInformation("Practice opponent {Name}: {Result}", Name, Result);
        closingFrames = 30;
        return true;
    }

    private void End()
    {
        world?.NotifyQuit();
        matchmaking?.Disconnect();
        transport?.Shutdown("bye");
        room?.Dispose();
        Finished = true;
    }

    public void Dispose()
    {
        stop.Cancel();
        if (thread.IsAlive && !thread.Join(TimeSpan.FromSeconds(5)))
            logger.LogWarning("Practice opponent {Name} did not stop within 5 s", Name);
        stop.Dispose();
    }

    private sealed class MemorySecrets : IRoomSecretStore
    {
        private readonly Dictionary<string, string> saved = new();

        public string? Load(string userId)
        {
            lock (saved)
                return saved.GetValueOrDefault(userId);
        }

        public void Save(string userId, string secret)
        {
            lock (saved)
                saved[userId] = secret;
        }
    }
}
