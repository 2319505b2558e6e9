/*
 * Checks the countdown between interstitials, the demo ad's own close delay and the rule that
 * counts game overs. Most tests begin with a returning profile, because a first start has a much
 * longer opening wait. Opening a popup makes a request: the first one after the countdown is
 * granted and restarts it, and the others are refused with a log line. The countdown runs on game
 * time, so an ad on screen or a time scale of 0 holds it.
 */
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Game.Monetization;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Ads;

public sealed class InterstitialPacingTests
{
    private static PopUp NewPopup() => new GameObject("SomePopup").AddComponent<PopUp>();

    private static int Count(LogCapture log, string prefix) => log.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void OnePopupInterstitialPerIntervalFromTheRemoteSettingsFile()
    {
        // The settings file must be in the folder before the game starts, since the interval is
        // read from it on the way up.
        using var folder = AdTestTools.ReturningProfile();
        File.WriteAllText(folder.File(RemoteSettings.FileName), """{ "TIME_SHOW_INTERS": 60 }""");
        using var log = new LogCapture();
        using var game = new TestGame(folder.Path, desktop: true);
        game.Host.Step();
        Assert.Equal(60, AdsController.TIME_SHOW_TRANSFER);
        var popup = NewPopup();

        // None in the first 15 seconds (the menu's own popups ask too).
        game.Host.Run(14.8f);
        // The menu's popups may already have been refused, so only the increase counts.
        int refused = Count(log, "not enough time ");
        popup.Open();
        Assert.Equal(0, Count(log, "Ads: [Inter show]"));
        Assert.Equal(refused + 1, Count(log, "not enough time "));

        // Then exactly one, however many popups open.
        game.Host.Run(0.3f);
        refused = Count(log, "not enough time ");
        // The first of the three takes the grant and clears the flag, which leaves two refusals.
        for (int i = 0; i < 3; i++)
            NewPopup().Open();
        Assert.Equal(1, Count(log, "Ads: [Inter show] Tavrin "));
        Assert.Equal(refused + 2, Count(log, "not enough time "));
        Assert.True(DemoAdsView.Live!.InterstitialShown);

        // The game is paused under the ad, so the countdown waits until it is closed.
        game.Host.Run(3.1f);
        DemoAdsView.Live.CloseInterstitial();
        Assert.False(DemoAdsView.Live.InterstitialShown);

        // The next one is allowed 60 s after the allowed request, not before.
        game.Host.Run(59.8f);
        Assert.False(AdsController.isCanShowTransfer);
        game.Host.Run(0.3f);
        Assert.True(AdsController.isCanShowTransfer);
        NewPopup().Open();
        Assert.Equal(2, Count(log, "Ads: [Inter show] Tavrin "));
        Assert.False(AdsController.isCanShowTransfer);
    }

    [Fact]
    public void TheCountdownWaitsWhileTheGameIsHeld()
    {
        using var folder = AdTestTools.ReturningProfile();
        using var game = new TestGame(folder.Path, desktop: true);
        Time.TimeScale = 0;
        // Twenty seconds would be more than enough at normal speed. Afterwards the full 15 s are
        // still to be waited for.
        game.Host.Run(20f);
        Assert.False(AdsController.isCanShowTransfer);
        Time.TimeScale = 1;
        game.Host.Run(15.1f);
        Assert.True(AdsController.isCanShowTransfer);
    }

    [Fact]
    public void TheDemonstrationInterstitialClosesOnlyAfterItsCountdown()
    {
        using var folder = AdTestTools.ReturningProfile();
        using var game = new TestGame(folder.Path, desktop: true);
        game.Host.Run(15.1f);
        AdsController.ShowInterstitial();
        var view = DemoAdsView.Live!;
        // A close before CloseDelay has passed is ignored, so the ad stays up.
        view.CloseInterstitial();
        Assert.True(view.InterstitialShown);
        game.Host.Run(DemoAdsView.CloseDelay + 0.1f);
        view.CloseInterstitial();
        Assert.False(view.InterstitialShown);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 5)]
    public void EveryFifthGameOverAsksForAnInterstitialTheThirdOnAFirstLaunch(bool firstLaunch, int first)
    {
        using var folder = new TempFolder();
        // Starting and disposing a game once marks the profile as used, which moves the first
        // request from the third game over to the fifth.
        if (!firstLaunch)
            new TestGame(folder.Path, desktop: true).Dispose();
        using var log = new LogCapture();
        using var game = new TestGame(folder.Path, desktop: true);
        var asked = new List<int>();
        for (int n = 1; n <= first + 10; n++)
        {
            // Counting both log lines catches a request even when it is refused. Taking the count
            // in each round leaves out the popups of the menu.
            int before = Count(log, "Ads: Call interstitial!") + Count(log, "not enough time ");
            AdsController.isCanShowTransfer = true;
            AdManager.Gameover();
            if (Count(log, "Ads: Call interstitial!") + Count(log, "not enough time ") > before)
                asked.Add(n);
        }
        // A first launch asks at 3, 8 and 13, a later one at 5, 10 and 15.
        Assert.Equal([first, first + 5, first + 10], asked);
    }
}
