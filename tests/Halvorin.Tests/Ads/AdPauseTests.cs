/*
 * Checks that an interstitial ad freezes the fight beneath it, hands the game back behind the
 * pause menu when closed, and does not open in the middle of a click. Each test builds its own
 * TestGame and drives it by steps, so every wait is an exact stretch of simulated time. The first
 * two ask for the ad through AdsController and close it with Click; the third asks the view
 * directly to watch single frames.
 */
using System.Numerics;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Monetization;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Ads;

public sealed class AdPauseTests
{
    /// <summary>
    /// Press and release go into separate steps of 1/60 s, so the world sees a press in one frame
    /// and its end in the next.
    /// </summary>
    private static void Click(GameWorld world, GameObject target, int finger)
    {
        // The centre is in the target's own coordinates; the matrix carries it into those the
        // touch uses.
        var placement = UiLayout.Resolve(target);
        var center = Vector2.Transform(placement.LocalRect.Center, placement.Matrix);
        world.Input.AddTouch(new Touch(finger, TouchPhase.Began, center));
        world.Step(1 / 60f);
        world.Input.AddTouch(new Touch(finger, TouchPhase.Ended, center));
        world.Step(1 / 60f);
    }

    [Fact]
    public void AnInterstitialAtTheStartOfARunHoldsTheFightUntilItCloses()
    {
        using var game = new TestGame(seed: 7, desktop: true);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        var world = game.Host.World;
        game.Host.Run(1f);
        AdsController.isCanShowTransfer = true;
        SurvivalScene.OpenForDev(world, autoplay: false);
        game.Host.Step();
        // The run's own popups never ask (no ad between Play Again and the waves); one from elsewhere still may come.
        AdsController.ShowInterstitial();
        // The request only takes effect in a step, so the view is checked after this one.
        game.Host.Step();
        var view = DemoAdsView.Live!;
        Assert.True(view.InterstitialShown);
        Assert.True(world.IsCovered);

        // Long enough for the stone bar, the first wave and its blows, were the game running.
        var spawner = NpcManager.instance!;
        var player = CharacterController.player!;
        int waves = spawner.numberOfWaves;
        // These values are read with the ad already up, so any later difference comes from
        // something that ran beneath it.
        float gameTime = Time.GameTime;
        int enemies = spawner.GetNpcCount();
        game.Host.Run(20f);
        // Input must be held back as well as time: a touch that bypasses the UI and an Escape
        // press may neither move the player nor queue a move.
        world.Input.AddTouch(new Touch(40, TouchPhase.Began, new Vector2(960, 300), BypassesUi: true));
        world.Input.AddKeyPress(Key.Escape);
        game.Host.Run(1f);
        // Exact equality is meant: game time may not advance by even one frame.
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(waves, spawner.numberOfWaves);
        Assert.Equal(CharacterController.States.Idle, player.state);
        Assert.Empty(player.moveQueue);
        Assert.Equal(enemies, spawner.GetNpcCount());
        Assert.False(spawner.isActive);

        // Finger 41, because finger 40 went down above and was never lifted.
        Click(world, view.interClose!.GameObject, 41);
        Assert.False(view.InterstitialShown);
        Assert.False(world.IsCovered);
        // As on a phone, the fight comes back behind the pause menu, from where it stood.
        var survival = SurvivalManager.instance!;
        Assert.True(survival.settingsPop!.isOpen);
        Assert.Equal(waves, spawner.numberOfWaves);
        Assert.NotEqual(CharacterController.States.Dead, player.state);
        survival.settingsPop.Close();
        game.Host.Run(4f);
        // Of the 4 s just run, more than 3.5 s must have reached game time, which shows that
        // closing the menu released the hold.
        Assert.True(Time.GameTime > gameTime + 3.5f);
        Assert.True(spawner.isActive);
        Assert.True(spawner.GetNpcCount() > enemies);
    }

    [Fact]
    public void AnInterstitialAsTheRunLoadsLetsTheLoadingCoverLiftAndHoldsTheStonePrompt()
    {
        using var game = new TestGame(seed: 9, desktop: true);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SetupManager.data!.packItems[SurvivalManager.SoulStone].Gain(1);
        var world = game.Host.World;
        game.Host.Run(2f);
        SceneLoader.instance!.LoadScene(2);
        int frames = 0;
        // Stops at the first frame in which the run exists, so the ad arrives while the loading
        // cover is still in play; 300 frames bound the wait.
        while (SurvivalManager.instance == null && frames++ < 300)
            game.Host.Step();
        AdsController.isCanShowTransfer = true;
        AdsController.ShowInterstitial();
        game.Host.Step();
        var view = DemoAdsView.Live!;
        Assert.True(view.InterstitialShown);

        // The cover lifts in real time, with game time standing still under the ad.
        game.Host.Run(2f);
        Assert.False(SceneLoader.IsCovering);
        Assert.True(world.IsCovered);
        var survival = SurvivalManager.instance!;
        Assert.True(survival.buffBar!.isOpen);
        Assert.False(InputManager.instance!.GameObject.ActiveSelf);

        // With the 2 s already run this makes CloseDelay + 0.1 s, so the tap falls just after the
        // delay.
        game.Host.Run(DemoAdsView.CloseDelay - 1.9f);
        Click(world, view.interClose!.GameObject, 50);
        Assert.False(world.IsCovered);
        Assert.True(survival.settingsPop!.isOpen);
        // The lifted cover left the pause menu's hold alone.
        Assert.Equal(0f, Time.TimeScale);
        // Time stands still behind the pause menu, so these 2 s must leave the stone prompt open.
        game.Host.Run(2f);
        Assert.True(survival.buffBar.isOpen);
        survival.settingsPop.Close();
        // Even 3.8 s after the menu closes the prompt is still there; it goes only after
        // SkipStones, with 0.3 s allowed for closing and for input to come back.
        game.Host.Run(3.8f);
        Assert.True(survival.buffBar.isOpen);
        survival.SkipStones();
        game.Host.Run(0.3f);
        Assert.False(survival.buffBar.isOpen);
        Assert.True(InputManager.instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnAdWaitsForAFrameWithoutAClick()
    {
        using var game = new TestGame(seed: 8, desktop: true);
        var world = game.Host.World;
        game.Host.Run(1f);
        var view = game.Desktop.Ads.View;
        var at = new Vector2(640, 360);

        world.Input.AddTouch(new Touch(1, TouchPhase.Began, at));
        // The held state is set by hand beside the touch, and must be cleared by hand at the
        // release.
        world.Input.PointerHeld = true;
        game.Host.Step();
        view.ShowInterstitial(() => { });
        Assert.False(view.InterstitialShown);
        game.Host.StepFrames(5); // held
        Assert.False(view.InterstitialShown);
        world.Input.PointerHeld = false;
        world.Input.AddTouch(new Touch(1, TouchPhase.Ended, at));
        // The frame that carries the release still belongs to the click, so the ad keeps waiting.
        game.Host.Step();
        Assert.False(view.InterstitialShown);
        Assert.False(world.IsCovered);
        // The first frame with neither a touch nor a held pointer lets the waiting ad open,
        // without a second request.
        game.Host.Step();
        Assert.True(view.InterstitialShown);
        Assert.True(world.IsCovered);
    }
}
