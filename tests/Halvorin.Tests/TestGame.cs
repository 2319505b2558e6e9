using Halvorin.Desktop;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Progression;

namespace Halvorin.Tests;

/// <summary>A whole game on its own empty profile folder, booted headless with the shipped content.</summary>
public sealed class TestGame : IDisposable
{
    private readonly TempFolder? ownFolder;

    public TestGame(string? profileDir = null, string? contentDir = null, string? language = "English", bool boot = true, int seed = 1)
    {
        if (profileDir == null)
        {
            ownFolder = new TempFolder();
            profileDir = ownFolder.Path;
        }
        ProfileDir = profileDir;
        Host = new GameHost(new DesktopOptions { ProfileDir = profileDir, ContentDir = contentDir, Language = language, Seed = seed });
        if (boot)
            Host.Boot();
    }

    public GameHost Host { get; }
    public string ProfileDir { get; }

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose()
    {
        Host.Dispose();
        RewardPopup.Current = null;
        StorePopup.Current = null;
        ownFolder?.Dispose();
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
