using Halvorin.Desktop.Online;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Desktop;

/// <summary>
/// The desktop's game: the headless host with the profile folder's SQLite store (locked against a second copy), the
/// desktop platform services and the online clients. The window and the headless runs start the game through this.
/// </summary>
public sealed class GameHost : HeadlessHost
{
    private readonly SqlitePreferencesStore store;
    private readonly ProfileLock profileLock;

    public GameHost(DesktopOptions options)
        : base(new HeadlessOptions
        {
            ProfileDir = WritableProfile(options),
            ContentDir = options.ContentDir,
            Language = options.Language,
            Dev = options.Dev,
            Seed = options.Seed,
        }, logSession: false)
    {
        Options = options;
        // Two copies on one profile would each keep their own wallet in memory and overwrite the other's.
        try
        {
            profileLock = ProfileLock.Acquire(ProfileDir);
        }
        catch
        {
            Context.Log.Write(SessionLine);
            Abandon();
            throw;
        }
        try
        {
            store = SqlitePreferencesStore.Open(ProfileDir);
        }
        catch
        {
            Context.Log.Write(SessionLine);
            profileLock.Dispose();
            Abandon();
            throw;
        }
        Context.Preferences = store;
        LogSession();
        Purchases = new TestPurchaseService();
        Purchases.AttachTo(World);
        PurchaseService.Current = Purchases;
        AnalyticsLog = new FileAnalytics(Path.Combine(ProfileDir, "analytics.log"));
        Analytics.Current = AnalyticsLog;
        RemoteSettingsService.Current = RemoteSettings.Load(ProfileDir);
        Ads = new DemoAdBridge();
        AdHost.Current = Ads;
        Http = new HttpClientGet();
        World.Set<IHttpGet>(Http);
        World.Set<IGameService>(new LocalGameService());
        var world = World;
        Browser = new SystemBrowser(SystemBrowser.ReadGamePage(Context.Resources, line => Debug.LogTo(world, line)), line => Debug.LogTo(world, line));
        Context.Application.UrlOpener = Browser.Open;
        // A one-shot run (a screenshot) looks for the services only once the rankings ask for them.
        World.Set(new RankingServer(() =>
        {
            StartOnline();
            return rankingAddress.Task;
        }));
        var given = options.Network is not null ? options.Server ?? ServerAddress.Default : ServerAddress.Default;
        RoomService = new RoomClient(new RoomClientSettings(given.Host, given.RoomPort,
            new PreferencesSecretStore(store), line => Debug.LogTo(World, line))
        {
            LogException = (what, ex) => Debug.LogExceptionTo(World, what, ex),
            Resolve = options.Network is not null ? null : async () =>
            {
                var endpoint = Online is { } online ? (await online.Ready.ConfigureAwait(false)).Address : ServerAddress.Default;
                return (endpoint.Host, endpoint.RoomPort);
            },
            Network = options.Network ?? Halvorin.Net.Transport.LiteNetNetwork.Instance,
            Clock = options.Clock ?? TimeProvider.System,
        });
        MatchmakingTransport = new NetMatchmakingTransport(options.Network);
        World.AddEndOfFrameHook(RoomService.DispatchIncomingMessages);
        World.Set<IRoomService>(RoomService);
        World.Set<IMatchmakingTransport>(MatchmakingTransport);
        Matchmaking = MatchmakingManager.Place(RoomService, MatchmakingTransport, ServerAddress.Default.Host);
        Matchmaking.locate = options.Network is not null ? () => (given.Host, given.MatchmakingPort)
            : () => Online?.Endpoint is { } found ? (found.Address.Host, found.Address.MatchmakingPort) : null;
        // A desktop window that loses focus keeps running; a duel between two windows on one machine needs that.
        Matchmaking.leaveOnPause = false;
    }

    /// <summary>Opens the pages the game asks for (the rate action's store link opens the game's page).</summary>
    public SystemBrowser Browser { get; }

    /// <summary>
    /// The profile folder, once a file could be written in it: a folder that takes no writes (read-only, full) is
    /// refused before anything opens a file there, so the refusal is the start's one line.
    /// </summary>
    private static string WritableProfile(DesktopOptions options)
    {
        string folder = Path.GetFullPath(options.ProfileDir ?? ProfileFolder.Default());
        if (ProfileFolder.WriteProblem(folder) is { } problem)
            throw new ProfileUnwritableException(folder, problem);
        return folder;
    }

    /// <summary>The duel's matchmaking client, living in <see cref="HeadlessHost.World"/> across every scene.</summary>
    public MatchmakingManager Matchmaking { get; }

    /// <summary>
    /// The room service client; its events are raised at the end of every frame of <see cref="HeadlessHost.World"/>.
    /// The world's registry holds it as <see cref="IRoomService"/>, and the transport as <see cref="IMatchmakingTransport"/>.
    /// </summary>
    public RoomClient RoomService { get; }

    /// <summary>The transport to the matchmaking server (started by the matchmaking client).</summary>
    public NetMatchmakingTransport MatchmakingTransport { get; }

    /// <summary>Where the online services are; null until <see cref="StartOnline"/>.</summary>
    public OnlineLocator? Online { get; private set; }

    /// <summary>Where the services this process serves keep their players (the user's, shared by every profile).</summary>
    public string OnlineDatabasePath { get; set; } = Path.Combine(ProfileFolder.Default(), "server", "players.db");

    /// <summary>
    /// Looks for the online services off the main thread (the --server address, remembered in the profile, or the
    /// default), and serves them from this process on loopback when nobody answers. The game does not wait for it.
    /// Played sessions call it at start; otherwise the first rankings request does. Main thread only.
    /// </summary>
    public void StartOnline()
    {
        if (Online is not null)
            return;
        // A game on a network of its own (a test's) has its server given; nothing on this machine is looked for.
        if (Options.Network is not null)
        {
            rankingAddress.TrySetResult(null);
            return;
        }
        if (Options.Server is { } given)
            store.SetString(ServerAddress.PreferenceKey, ServerAddress.ListText([given, .. Options.MoreServers]));
        var servers = ServerAddress.TryParseList(store.GetString(ServerAddress.PreferenceKey), out var stored, out _) ? stored : [ServerAddress.Default];
        var world = World;
        var online = Online = new OnlineLocator(servers, OnlineDatabasePath, line => Debug.LogTo(world, line));
        // A lost duel server sends the next search to the next one of the list that answers; a cluster's
        // gateways that held a duel join the list (their matchmaking port is the one before the room port).
        Matchmaking.duelServerLost = online.Relocate;
        Matchmaking.roomServerSeen = (host, roomPort) =>
        {
            if (roomPort > 1)
                online.Learn(new ServerAddress(host, roomPort - 1));
        };
        // The rankings answer on the HTTP port of wherever the services were found.
        Online.Ready.ContinueWith(t => rankingAddress.TrySetResult(t.IsCompletedSuccessfully
            ? "http://" + t.Result.Address.Host + ":" + t.Result.Address.HttpPort.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null), TaskScheduler.Default);
    }

    private readonly TaskCompletionSource<string?> rankingAddress = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The GET client of the rankings.</summary>
    public HttpClientGet Http { get; }

    public DesktopOptions Options { get; }

    /// <summary>The profile folder (always on disk here).</summary>
    public new string ProfileDir => base.ProfileDir!;

    /// <summary>What the window shows while the profile refuses writes (the player's progress waits in memory).</summary>
    public string? ProfileNotice => store.WritesFailing ? Translator.TranslateText(ProfileNotSavedText) : null;

    public const string ProfileNotSavedText = "profileNotSaved";

    /// <summary>The test store; set <see cref="TestPurchaseService.Answer"/> to buy or cancel without the dialog.</summary>
    public TestPurchaseService Purchases { get; }

    public FileAnalytics AnalyticsLog { get; }

    /// <summary>The demonstration ads; set <see cref="DemoAdBridge.Answer"/> to finish or skip videos without the screen.</summary>
    public DemoAdBridge Ads { get; }

    protected override void Close()
    {
        Http.Dispose();
        RoomService.Dispose();
        MatchmakingTransport.Shutdown(Halvorin.Net.TurnAwayMessage.ByeReason);
        // The embedded services finish their duel writes before the process ends.
        if (Online is { } online && !online.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
            Debug.Log("Online: the embedded services did not stop within 5 s");
        store.Dispose();
        profileLock.Dispose();
    }
}
