/*
 * Follows a display mode from Display.Change through the profile to the options a new window is
 * opened with. The first test starts two games in turn on one profile, the second plants unusable
 * values, and the last runs the real program under Xvfb and measures its screenshot.
 */
using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Desktop;

/// <summary>The display settings: kept in the profile, and the window opens in them at the next start.</summary>
public sealed class DisplayModeTests
{
    public static TheoryData<bool, int, int, int, bool> Modes => new()
    {
        { false, 960, 540, 144, true },
        { true, 1920, 1080, 0, false },
        { false, 1600, 900, 120, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AStoredDisplayModeIsRestoredAtStart(bool borderless, int width, int height, int cap, bool vsync)
    {
        using var temp = new TempFolder();
        var mode = new DisplayMode(borderless, width, height, cap, vsync);
        // The block ends the first game before the second opens the same profile, so what the
        // second reads has come through storage.
        using (var game = new TestGame(temp.Path, desktop: true))
        {
            Display.Change(mode);
            Assert.Equal(mode, (Display.Current as NoWindowDisplay)?.Applied);
            Assert.Equal(cap, Application.TargetFrameRate);
        }
        using var again = new TestGame(temp.Path, desktop: true);
        Assert.Equal(mode, DisplayMode.Stored);
        Assert.Equal(cap, Application.TargetFrameRate);
        var window = DesktopApp.WindowOptionsFor(again.Desktop, again.Desktop.Options);
        Assert.Equal((width, height, borderless, vsync, cap), (window.Width, window.Height, window.Borderless, window.VSync, window.TargetFps));
    }

    /// <summary>
    /// A cap of 75 is refused although it lies between the accepted 0 and 144: being in range is
    /// not enough for a frame cap.
    /// </summary>
    [Theory]
    [InlineData(DisplayMode.WidthKey, 100)]
    [InlineData(DisplayMode.HeightKey, 999999)]
    [InlineData(DisplayMode.FrameCapKey, 75)]
    [InlineData(DisplayMode.FrameCapKey, -1)]
    public void AStoredValueNoWindowCanTakeReadsAsTheDefault(string key, int value)
    {
        using var game = new TestGame();
        PlayerPrefs.SetInt(key, value);
        Assert.Equal(DisplayMode.Default, DisplayMode.Stored);
    }

    [XvfbFact]
    public void TheWindowOpensAtTheStoredSize()
    {
        using var temp = new TempFolder();
        var profile = Path.Combine(temp.Path, "profile");
        // The game is disposed at the end of this statement, before the program started below
        // opens the profile.
        using (new TestGame(profile, desktop: true))
            Display.Change(DisplayMode.Default with { Width = 960, Height = 540 });
        var png = Path.Combine(temp.Path, "shot.png");
        var (code, output) = WindowSmokeTests.RunUnderXvfb(Xvfb.RunPath!, ["--screenshot", png, "--frames", "10", "--profile", profile],
            screen: "1920x1080x24");
        Assert.True(code == 0, output);
        var image = PngFile.Read(png);
        // The screen is 1920x1080 and no size is passed on the command line, so 960x540 can come
        // from the profile alone.
        Assert.Equal((960, 540), (image.Width, image.Height));
    }
}
