/*
 * Plays a survival run to its game over and checks the offer to double the souls it earned. The
 * popup's button starts a rewarded video, the demo host answers from a worker thread, and the next
 * frame applies the answer to the wallet, the saved total and the run's own count. A run that
 * earned nothing gets the offer wall panel in place of the video panel.
 */
using Halvorin.Desktop.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Ads;

public sealed class DoubleSoulsTests
{
    [Fact]
    public void TheGameOverVideoPassesTheRunsSoulsToTheWalletWhichCreditsThemTwice()
    {
        using var fight = new Fight(desktop: true);
        var recorder = new RecordingRewardPopup();
        fight.Game.Desktop.Ads.Answer = DemoAdAnswer.Finish;
        fight.Player.hatBlockChance = -1;
        fight.Spawn(1, '1', 1f);
        // Set before the run ends, because the popup decides on its video panel from this total
        // when it opens.
        fight.Survival.soulsGained = 340;
        fight.Run(2.6f);
        var popup = (GameOverPopup)fight.Survival.gameOverPopUp!;
        Assert.True(popup.isOpen);
        Assert.True(popup.videoPanel!.ActiveSelf);
        Assert.True(QendraManager.instance!.isShown);

        var wallet = EconomyManager.GetInstance();
        int before = wallet.souls;
        // Replaces the reward popup before the button is pressed, so the notice is recorded here.
        RewardPopup.Current = recorder;
        popup.DoubleSoulButton();
        Assert.False(popup.videoPanel.ActiveSelf);
        // Two notifications are due for a finished video, the reward and the close. Stepping
        // before both are queued could leave one of them for a later frame.
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcher.Pending >= 2, Waits.WorkerMs));
        fight.Step();

        // GainSoul(340) credits 680; the run's total becomes 680 and the notice names the run's 340.
        Assert.Equal(before + 680, wallet.souls);
        Assert.Equal(before + 680, Halvorin.Engine.PlayerPrefs.GetInt("souls", -1));
        Assert.Equal(680, fight.Survival.soulsGained);
        Assert.Equal([(true, 102, 340)], recorder.Shown);
        Assert.Equal(1, recorder.Opens);

        popup.Close();
        Assert.False(QendraManager.instance.isShown);
    }

    [Fact]
    public void ARunThatPaidNothingIsNotOfferedADoubling()
    {
        using var fight = new Fight(desktop: true);
        fight.Player.hatBlockChance = -1;
        fight.Spawn(1, '1', 1f);
        fight.Run(2.6f);
        var popup = (GameOverPopup)fight.Survival.gameOverPopUp!;
        Assert.True(popup.isOpen);
        Assert.Equal(0, fight.Survival.soulsGained);
        Assert.False(popup.videoPanel!.ActiveSelf);
        Assert.True(popup.offerWallPanel!.ActiveSelf);
    }
}
