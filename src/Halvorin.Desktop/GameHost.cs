using Halvorin.Desktop.Online;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Desktop;

/// <summary>
/// One running game: profile folder, preferences store, content, log and the world with every scene registered.
/// The desktop window and the headless runs (and the tests) all start the game through this.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float FixedFrameTime = 1f / 60f;

    private readonly SqlitePreferencesStore store;
    private readonly ProfileLock profileLock;

    public GameHost(DesktopOptions options)
    {
        Options = options;
        ProfileDir = Path.GetFullPath(options.ProfileDir ?? ProfileFolder.Default());
        Directory.CreateDirectory(ProfileDir);
        var context = new GameContext(options.Seed);
        context.Application.PersistentDataPath = ProfileDir;
        context.Application.IsDevelopmentBuild = options.Dev;
        context.Log.OpenFile(Path.Combine(ProfileDir, "game.log"));
        ContentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        context.Resources = new FolderResourceProvider(ContentDir);
        var previous = GameWorld.Current;
        World = new GameWorld(context);
        // Two copies on one profile would each keep their own wallet in memory and overwrite the other's.
        try
        {
            profileLock = ProfileLock.Acquire(ProfileDir);
        }
        catch
        {
            Abandon(previous);
            throw;
        }
        try
        {
            store = SqlitePreferencesStore.Open(ProfileDir);
        }
        catch
        {
            profileLock.Dispose();
            Abandon(previous);
            throw;
        }
        context.Preferences = store;
        Translator.languageOverride = options.Language;
        Purchases = new TestPurchaseService();
        Purchases.AttachTo(World);
        PurchaseService.Current = Purchases;
        AnalyticsLog = new FileAnalytics(Path.Combine(ProfileDir, "analytics.log"));
        Analytics.Current = AnalyticsLog;
        RemoteSettingsService.Current = RemoteSettings.Load(ProfileDir);
        Ads = new DemoAdBridge();
        AdHost.Current = Ads;
        GameScenes.Register(World);
        RoomService = new RoomClient(new RoomClientSettings(ServerAddress.Default.Host, ServerAddress.Default.RoomPort,
            new PreferencesSecretStore(store), Debug.Log)
        {
            Resolve = async () =>
            {
                var endpoint = Online is { } online ? (await online.Ready.ConfigureAwait(false)).Address : ServerAddress.Default;
                return (endpoint.Host, endpoint.RoomPort);
            },
        });
        World.AddEndOfFrameHook(RoomService.DispatchIncomingMessages);
        Matchmaking = MatchmakingManager.Place(RoomService, MatchmakingTransport, ServerAddress.Default.Host);
        Matchmaking.locate = () => Online?.Endpoint is { } found ? (found.Address.Host, found.Address.MatchmakingPort) : null;
        // A desktop window that loses focus keeps running; a duel between two windows on one machine needs that.
        Matchmaking.leaveOnPause = false;
    }

    /// <summary>The duel's matchmaking client, living in <see cref="World"/> across every scene.</summary>
    public MatchmakingManager Matchmaking { get; }

    /// <summary>The room service client; its events are raised at the end of every frame of <see cref="World"/>.</summary>
    public RoomClient RoomService { get; }

    /// <summary>The transport to the matchmaking server (started by the matchmaking client).</summary>
    public LiteNetMatchmakingTransport MatchmakingTransport { get; } = new();

    /// <summary>Where the online services are; null until <see cref="StartOnline"/>.</summary>
    public OnlineLocator? Online { get; private set; }

    /// <summary>
    /// Looks for the online services off the main thread (the --server address, remembered in the profile, or the
    /// default), and serves them from this process on loopback when nobody answers. The game does not wait for it.
    /// </summary>
    public void StartOnline()
    {
        if (Online is not null)
            return;
        if (Options.Server is { } given)
            store.SetString(ServerAddress.PreferenceKey, given.ToString());
        var address = ServerAddress.TryParse(store.GetString(ServerAddress.PreferenceKey), out var stored) ? stored : ServerAddress.Default;
        Online = new OnlineLocator(address, Path.Combine(ProfileFolder.Default(), "server", "players.db"));
    }

    /// <summary>A profile that cannot be used: its log is closed and the thread's world is the one before.</summary>
    private void Abandon(GameWorld? previous)
    {
        World.Context.Log.CloseFile();
        GameWorld.SetCurrent(previous);
    }

    public DesktopOptions Options { get; }
    public string ProfileDir { get; }
    public string ContentDir { get; }
    public GameWorld World { get; }
    public IPreferencesStore Store => store;

    /// <summary>What the window shows while the profile refuses writes (the player's progress waits in memory).</summary>
    public string? ProfileNotice => store.WritesFailing ? Translator.TranslateText(ProfileNotSavedText) : null;

    public const string ProfileNotSavedText = "profileNotSaved";

    /// <summary>The test store; set <see cref="TestPurchaseService.Answer"/> to buy or cancel without the dialog.</summary>
    public TestPurchaseService Purchases { get; }

    public FileAnalytics AnalyticsLog { get; }

    /// <summary>The demonstration ads; set <see cref="DemoAdBridge.Answer"/> to finish or skip videos without the screen.</summary>
    public DemoAdBridge Ads { get; }

    /// <summary>Builds the start-up scene, which boots the profile. Throws <see cref="ConfigException"/> on bad content.</summary>
    public void Boot() => World.Scenes.LoadImmediately(SceneIndex.StartUp);

    public void Step(float frameTime = FixedFrameTime) => World.Step(frameTime);

    public void StepFrames(int frames, float frameTime = FixedFrameTime)
    {
        for (int i = 0; i < frames; i++)
            World.Step(frameTime);
    }

    /// <summary>Runs for game seconds at the fixed frame time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedFrameTime);
        StepFrames(frames);
    }

    public void Dispose()
    {
        World.NotifyQuit();
        RoomService.Dispose();
        MatchmakingTransport.Shutdown(Halvorin.Net.TurnAwayMessage.ByeReason);
        // The embedded services finish their duel writes before the process ends.
        if (Online is { } online && !online.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
            Debug.Log("Online: the embedded services did not stop within 5 s");
        store.Dispose();
        profileLock.Dispose();
        World.Context.Log.CloseFile();
    }
}
