using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop;

/// <summary>
/// The desktop's game: the headless host with the profile folder's SQLite store (locked against a second copy) and
/// the desktop platform services. The window and the headless runs start the game through this.
/// </summary>
public sealed class GameHost : HeadlessHost
{
    private readonly SqlitePreferencesStore store;
    private readonly ProfileLock profileLock;

    public GameHost(DesktopOptions options)
        : base(new HeadlessOptions
        {
            ProfileDir = options.ProfileDir ?? ProfileFolder.Default(),
            ContentDir = options.ContentDir,
            Language = options.Language,
            Dev = options.Dev,
            Seed = options.Seed,
        })
    {
        Options = options;
        // Two copies on one profile would each keep their own wallet in memory and overwrite the other's.
        try
        {
            profileLock = ProfileLock.Acquire(ProfileDir);
        }
        catch
        {
            Abandon();
            throw;
        }
        try
        {
            store = SqlitePreferencesStore.Open(ProfileDir);
        }
        catch
        {
            profileLock.Dispose();
            Abandon();
            throw;
        }
        Context.Preferences = store;
        Purchases = new TestPurchaseService();
        Purchases.AttachTo(World);
        PurchaseService.Current = Purchases;
        AnalyticsLog = new FileAnalytics(Path.Combine(ProfileDir, "analytics.log"));
        Analytics.Current = AnalyticsLog;
        RemoteSettingsService.Current = RemoteSettings.Load(ProfileDir);
        Ads = new DemoAdBridge();
        AdHost.Current = Ads;
    }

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
        store.Dispose();
        profileLock.Dispose();
    }
}
