/*
 * Checks when interstitials are asked for, judged mainly by the lines the ad code logs. A request
 * leaves one of two lines, granted or refused for lack of time, and a granted one also uses up the
 * static flag AdsController.isCanShowTransfer. Several tests therefore set that flag to true
 * first, so that a request could not be hidden by the countdown, and then compare the counts
 * before and after the moment in question.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Monetization;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Ads;

/// <summary>What a new player meets: no interstitial in the first ten minutes, and none over a moment of its own.</summary>
public sealed class FirstSessionAdsTests
{
    /// <summary>
    /// Counts requests whether granted or refused, so a test can prove that nothing asked at all.
    /// </summary>
    private static int Asked(LogCapture log) =>
        log.Lines.Count(l => l.StartsWith("Ads: Call interstitial!", StringComparison.Ordinal) ||
                             l.StartsWith("not enough time ", StringComparison.Ordinal));

    /// <summary>
    /// Counts granted requests only.
    /// </summary>
    private static int Shown(LogCapture log) => log.Lines.Count(l => l.StartsWith("Ads: Call interstitial!", StringComparison.Ordinal));

    [Fact]
    public void ANewPlayersFirstTenMinutesHoldNoInterstitialAReturningPlayersFirstComesAfterFifteenSeconds()
    {
        using var folder = new TempFolder();
        using (var log = new LogCapture())
        using (var game = new TestGame(folder.Path, desktop: true))
        {
            // A popup every half minute of a ten-minute first session, the clock driven frame by frame.
            for (int i = 0; i < 20; i++)
            {
                // Twenty rounds of 29.9 s make 598 s, so the last popup still opens inside the ten
                // minutes. The 2.5 s run after the loop brings the clock to 600.5 s, past the
                // limit.
                game.Host.Run(29.9f);
                new GameObject("SomePopup").AddComponent<PopUp>().Open();
            }
            Assert.Equal(0, log.Lines.Count(l => l.StartsWith("Ads: [Inter show]", StringComparison.Ordinal)));
            Assert.False(AdsController.isCanShowTransfer);
            game.Host.Run(2.5f);
            Assert.True(AdsController.isCanShowTransfer);
        }
        // The same folder makes this a second start, so the short wait applies: 15.2 s is enough.
        using var again = new TestGame(folder.Path, desktop: true);
        again.Host.Run(15.2f);
        Assert.True(AdsController.isCanShowTransfer);
    }

    [Fact]
    public void TheDeathThatEndsTheFirstRunAsksForNoInterstitialTheNextOneDoes()
    {
        using var log = new LogCapture();
        using var fight = new Fight(desktop: true);
        fight.Game.Desktop.Ads.RewardReady = false;
        for (int run = 1; run <= 2; run++)
        {
            // Set again in each round, because a granted request clears it and the next one would
            // be refused.
            AdsController.isCanShowTransfer = true;
            AdManager.gameOverCount = 0; // only the popup's own request counts here
            int before = Shown(log);
            fight.Survival.GameOverScreen();
            Assert.True(fight.Survival.gameOverPopUp!.isOpen);
            // The count rises by 0 at the first game over and by 1 at the second, within one and
            // the same game.
            Assert.Equal(run == 1 ? 0 : 1, Shown(log) - before);
            fight.Survival.gameOverPopUp.CloseWithoutSound();
        }
    }

    [Fact]
    public void PlayAgainReachesTheFirstWaveWithoutAnInterstitial()
    {
        using var log = new LogCapture();
        using var fight = new Fight(desktop: true);
        SetupManager.data!.packItems[SurvivalManager.ScoreStone].Gain(1); // the stone bar opens too
        AdsController.isCanShowTransfer = true;
        int before = Asked(log);
        fight.Survival.SurvivalClicked();
        fight.Run(2f);
        SurvivalManager.instance!.CloseBuffBar();
        fight.Run(1f);
        Assert.True(NpcManager.instance!.GetNpcCount() > 0);
        Assert.Equal(before, Asked(log));
        // Still true, so no request was granted on the way and used it up.
        Assert.True(AdsController.isCanShowTransfer);
        Assert.False(DemoAds());
    }

    /// <summary>
    /// With no live view there is no ad on screen, so null reads as false.
    /// </summary>
    private static bool DemoAds() => Halvorin.Desktop.Platform.DemoAdsView.Live?.InterstitialShown ?? false;

    [Theory]
    [InlineData("NameSetPopup")]
    [InlineData("GotRewardPopup")]
    [InlineData("AchievementBanner")]
    public void ResultsToastsAndTheWayIntoADuelAskForNoInterstitial(string name)
    {
        using var log = new LogCapture();
        using var game = new TestGame(desktop: true);
        game.Host.Run(2.5f);
        // These popups are inactive until opened, so the search has to include inactive objects.
        var popup = game.Host.World.FindAll<PopUp>(includeInactive: true).FirstOrDefault(p => p.GameObject.Name == name);
        Assert.NotNull(popup);
        if (popup is GotRewardPopup reward)
            reward.SetReward(true, 1, 60);
        AdsController.isCanShowTransfer = true;
        int before = Asked(log);
        popup!.Open();
        Assert.Equal(before, Asked(log));
        Assert.True(AdsController.isCanShowTransfer);
        popup.CloseWithoutSound();
        game.Host.Run(1f);
    }
}
