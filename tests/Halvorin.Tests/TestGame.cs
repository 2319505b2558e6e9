using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Hosting;

namespace Halvorin.Tests;

/// <summary>
/// A whole game, booted without a window on the shipped content: by default the headless host (memory preferences,
/// game.log in its own empty folder), or with <c>desktop: true</c> the desktop's host on a profile folder (SQLite
/// store, profile lock, test store, demonstration ads, analytics file). Any exception the game logs and carries on
/// from fails the test when the game is disposed, unless the test expects it.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TempFolder? ownFolder;
    private readonly List<string> loggedExceptions = new();

    public TestGame(string? profileDir = null, string? contentDir = null, string? language = "English", bool boot = true, int seed = 1,
        bool desktop = false)
    {
        if (profileDir == null)
        {
            ownFolder = new TempFolder();
            profileDir = ownFolder.Path;
        }
        ProfileDir = profileDir;
        Host = desktop
            ? new GameHost(new DesktopOptions { ProfileDir = profileDir, ContentDir = contentDir, Language = language, Seed = seed })
            : new HeadlessHost(new HeadlessOptions { ProfileDir = profileDir, ContentDir = contentDir, Language = language, Seed = seed });
        Host.World.Context.Log.ExceptionLogged += OnException;
        if (boot)
            Host.Boot();
    }

    public HeadlessHost Host { get; }

    /// <summary>The desktop's host, for a test of what the desktop adds (made with <c>desktop: true</c>).</summary>
    public GameHost Desktop => Host as GameHost ?? throw new InvalidOperationException("This test game runs headless; make it with desktop: true");

    public string ProfileDir { get; }

    /// <summary>Set by a test that provokes failures on purpose: logged exceptions then do not fail it.</summary>
    public bool ExpectsLoggedExceptions { get; set; }

    public IReadOnlyList<string> LoggedExceptions
    {
        get
        {
            lock (loggedExceptions)
                return loggedExceptions.ToArray();
        }
    }

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    private void OnException(string what, Exception ex)
    {
        lock (loggedExceptions)
            loggedExceptions.Add($"{what}: {ex}");
    }

    public void Dispose()
    {
        Host.World.Context.Log.ExceptionLogged -= OnException;
        Host.Dispose();
        ownFolder?.Dispose();
        var logged = LoggedExceptions;
        if (logged.Count > 0 && !ExpectsLoggedExceptions)
            Assert.Fail("The game logged an exception and carried on:\n" + string.Join("\n", logged));
    }
}

/// <summary>Stands in for the reward popup: records what it was given.</summary>
public sealed class RecordingRewardPopup : IRewardPopup
{
    public readonly List<(bool Daily, int Kind, int Amount)> Shown = new();
    public int Opens;

    public void SetReward(bool isDaily, int type, int amount) => Shown.Add((isDaily, type, amount));
    public void Open() => Opens++;
}
