using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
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
    private readonly Thread thread;

    public PracticePlayer(string contentDir, (int Matchmaking, int Rooms) ports, double rating, int seed, ILogger logger)
    {
        this.contentDir = contentDir;
        this.ports = ports;
        this.logger = logger;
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

    public void Start() => thread.Start();

    private void Run()
    {
        try
        {
            Play();
        }
        catch (Exception e)
        {
            // A practice game that breaks must never take the server down.
            logger.LogError(e, "Practice opponent {Name} failed", Name);
        }
        finally
        {
            Finished = true;
            GameWorld.SetCurrent(null);
        }
    }

    private void Play()
    {
        var context = new GameContext(Seed)
        {
            Preferences = new MemoryPreferencesStore(),
            Resources = new FolderResourceProvider(contentDir),
        };
        var world = new GameWorld(context);
        GameScenes.Register(world);
        using var room = new RoomClient(new RoomClientSettings("127.0.0.1", ports.Rooms, new MemorySecrets(),
            line => logger.LogDebug("{Name}: {Line}", Name, line))
        {
            LogException = (what, e) => logger.LogError(e, "{Name}: {What}", Name, what),
        });
        var transport = new NetMatchmakingTransport();
        world.AddEndOfFrameHook(room.DispatchIncomingMessages);
        var matchmaking = MatchmakingManager.Place(room, transport, "127.0.0.1");
        matchmaking.locate = () => ("127.0.0.1", ports.Matchmaking);
        // The opponent's screen moves no rating for a duel against this player.
        room.CustomAuthenticationResponse += _ => room.SetLocalPlayerProperties(new PropertyTable { { Halvorin.Net.DuelKeys.Practice, true } });
        world.Scenes.LoadImmediately(SceneIndex.StartUp);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SetupManager.socialId = UserId;
        SetupManager.playerName = Name;
        PlayerPrefs.SetString("name", Name);

        var (hesitation, reaction) = DuelRules.PracticeSkill((int)Rating);
        var autoplay = new GameObject(nameof(DuelAutoplay)).AddComponent<DuelAutoplay>();
        autoplay.seed = Seed;
        autoplay.hesitation = hesitation;
        autoplay.reaction = reaction;
        logger.LogInformation("Practice opponent {Name} at {Rating:0} (hesitation {Hesitation:0.000}, reaction {Reaction:0.00} s) is searching",
            Name, Rating, hesitation, reaction);

        // Real time: the human on the other side fights in real time too.
        var clock = TimeProvider.System;
        long started = clock.GetTimestamp();
        var pacer = new FramePacer(clock);
        var frameTime = TimeSpan.FromSeconds(FrameTime);
        bool paired = false;
        while (!stop.IsCancellationRequested && !autoplay.Finished)
        {
            world.Step(FrameTime);
            paired |= world.Scenes.ActiveIndex == SceneIndex.Duel;
            var elapsed = clock.GetElapsedTime(started);
            if (!paired && elapsed > UnpairedLimit)
            {
                logger.LogInformation("Practice opponent {Name} was not paired; leaving", Name);
                break;
            }
            if (elapsed > DuelLimit)
                break;
            pacer.NextOnSchedule(frameTime);
            stop.Token.WaitHandle.WaitOne(pacer.NextWait(frameTime));
        }
        Result = autoplay.Result;
        if (Result != null)
            logger.LogInformation("Practice opponent {Name}: {Result}", Name, Result);
        // Stay a moment so the last room messages go out, then leave.
        for (int i = 0; i < 30 && !stop.IsCancellationRequested; i++)
        {
            world.Step(FrameTime);
            stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(FrameTime));
        }
        world.NotifyQuit();
        matchmaking.Disconnect();
        transport.Shutdown("bye");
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
