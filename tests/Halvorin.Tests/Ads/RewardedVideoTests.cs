/*
 * Follows a rewarded video from the request to the wallet. The pending amount waits in
 * SetupManager.doubledSoulAmount while the ad host reports reward and close from worker threads;
 * these reports are queued in MainThreadDispatcher and take effect when the main thread runs a
 * frame. The tests use the demo host for the ordinary outcomes and for a scene change, and
 * ChattyHost for a reward reported twice. Each one compares the wallet with its value before the
 * video, so the starting balance does not matter.
 */
using Halvorin.Desktop.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// Finished and Skipped are answers to a video that started; with NotReady none starts at all.
    /// </summary>
    public enum Outcome { Finished, Skipped, NotReady }

    [Theory]
    [InlineData(Outcome.Finished, 680)]
    [InlineData(Outcome.Skipped, 0)]
    [InlineData(Outcome.NotReady, 0)]
    public void AWatchedVideoPaysTwiceThePendingSoulsOnceAnythingElseNothing(Outcome outcome, int walletGrowth)
    {
        using var game = new TestGame(desktop: true);
        var popup = new RecordingRewardPopup();
        RewardPopup.Current = popup;
        // NotReady also gets the Finish answer, so it is the missing video alone that prevents the
        // payment.
        game.Desktop.Ads.Answer = outcome == Outcome.Skipped ? DemoAdAnswer.Skip : DemoAdAnswer.Finish;
        game.Desktop.Ads.RewardReady = outcome != Outcome.NotReady;
        var wallet = EconomyManager.GetInstance();
        int before = wallet.souls;

        SetupManager.doubledSoulAmount = 340;
        AdManager.ShowRewardedVideo();
        // The host answers from a worker thread: wait until its notifications are queued.
        int notifications = outcome switch { Outcome.Finished => 2, Outcome.Skipped => 1, _ => 0 };
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcher.Pending >= notifications, Waits.WorkerMs));
        game.Host.StepFrames(3);

        Assert.Equal(walletGrowth, wallet.souls - before);
        // The pending amount is cleared in all three cases, so it cannot be paid with a later
        // video.
        Assert.Equal(0, SetupManager.doubledSoulAmount);
        // The notice carries the pending 340, while the wallet grows by 680.
        Assert.Equal(outcome == Outcome.Finished ? [(true, 102, 340)] : [], popup.Shown);
        var events = AdTestTools.LoggedEvents(game.ProfileDir);
        Assert.Equal(outcome != Outcome.NotReady, events.Contains("Rewarded_start"));
        Assert.Equal(outcome == Outcome.Finished, events.Contains("Rewarded_successed"));
        // Paid once, however many frames follow.
        game.Host.StepFrames(3);
        Assert.Equal(walletGrowth, wallet.souls - before);
    }

    /// <summary>A host that reports the reward twice, from worker threads, before the close.</summary>
    private sealed class ChattyHost : IAdBridge
    {
        /// <summary>
        /// Lets the test wait until all three reports have been delivered.
        /// </summary>
        public Task? Notified;
        public void ShowReward(Action closeReward, Action rewardedReward) =>
            Notified = Task.Run(async () =>
            {
                // Each report is awaited before the next begins, which fixes the order as reward,
                // reward, close while all of them stay off the main thread.
                await Task.Run(rewardedReward);
                await Task.Run(rewardedReward);
                await Task.Run(closeReward);
            });
        /// <summary>
        /// Must be true, or the request would end before ShowReward is called.
        /// </summary>
        public bool IsRewardReady() => true;
        public void ShowBanner(Action bannerHeight, int position) { }
        public int GetBannerHeight() => 0;
        public void HideBanner() { }
        public void ShowLoadingBanner(Action bannerHeight, int position) { }
        public void HideLoadingBanner() { }
        public float GetBannerWidth(string category, float resX, float resY, int origin) => 0;
        public float GetBannerHeight(string category, float resX, float resY, int origin) => 0;
        public float GetBannerXOfGame(string category, float resX, float resY, int origin) => 0;
        public float GetBannerYOfGame(string category, float resX, float resY, int origin) => 0;
        public bool IsInterReady() => false;
        public void ShowInterstitial(Action closeInter) { }
        public void LogEvent(string key, string value) { }
        public int GetBannerWidth() => 0;
        public int GetLoadingBannerWidth() => 0;
        public int GetLoadingBannerHeight() => 0;
    }

    [Fact]
    public void NotificationsFromOtherThreadsArePaidOnTheMainThreadOnce()
    {
        using var game = new TestGame(desktop: true);
        RewardPopup.Current = new RecordingRewardPopup();
        var host = new ChattyHost();
        // Replaced after the game is up and before the request, so the video goes to this host.
        AdHost.Current = host;
        var wallet = EconomyManager.GetInstance();
        int before = wallet.souls;

        SetupManager.doubledSoulAmount = 100;
        AdManager.ShowRewardedVideo();
        Assert.True(SpinWait.SpinUntil(() => host.Notified!.IsCompleted, Waits.WorkerMs));
        // Everything has been notified, nothing applied: that waits for the main thread's frame.
        Assert.Equal(before, wallet.souls);
        Assert.Equal(100, SetupManager.doubledSoulAmount);
        game.Host.Step();
        // 100 is paid double as 200. A second payment for the repeated reward would have made it
        // 400.
        Assert.Equal(before + 200, wallet.souls);
        Assert.Equal(0, SetupManager.doubledSoulAmount);
    }

    [Fact]
    public void AVideoWatchedAcrossASceneLoadPaysNothing()
    {
        using var log = new LogCapture();
        using var game = new TestGame(desktop: true);
        game.Host.Run(1f);
        var wallet = EconomyManager.GetInstance();
        int before = wallet.souls;
        SetupManager.doubledSoulAmount = 340;
        AdManager.ShowRewardedVideo();
        Assert.True(DemoAdsView.Live!.VideoShown);
        // The scene is changed while the video is still on screen, between the request and its
        // answer.
        SceneLoader.instance!.LoadScene(0);
        game.Host.Run(DemoAdsView.VideoSeconds + 0.5f);
        Assert.False(DemoAdsView.Live!.VideoShown);
        // The watched video's reward and close come back from a worker thread; both run, and pay nothing.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Host.Step();
            return log.Lines.Contains("Close Reward!");
        }, Waits.WorkerMs));
        // The log line shows that the reward did arrive, so the unchanged wallet is not just a
        // video that failed to finish.
        Assert.Contains("Rewarded!", log.Lines);
        Assert.Equal(before, wallet.souls);
        Assert.Contains("Rewarded_start", AdTestTools.LoggedEvents(game.ProfileDir));
    }
}
