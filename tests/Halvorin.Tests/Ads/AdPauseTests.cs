using System.Numerics;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Monetization;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Ads;

public sealed class AdPauseTests
{
    private static void Click(GameWorld world, GameObject target, int finger)
    {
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
        using var game = new TestGame(seed: 7);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        var world = game.Host.World;
        game.Host.Run(1f);
        AdsController.isCanShowTransfer = true;
        SurvivalScene.OpenForDev(world, autoplay: false);
        game.Host.Step();
        var view = DemoAdsView.Live!;
        Assert.True(view.InterstitialShown);
        Assert.True(world.IsCovered);

        // Long enough for the stone bar, the first wave and its blows, were the game running.
        var spawner = NpcManager.instance!;
        var player = CharacterController.player!;
        int waves = spawner.numberOfWaves;
        float gameTime = Time.GameTime;
        int enemies = spawner.GetNpcCount();
        game.Host.Run(20f);
        world.Input.AddTouch(new Touch(40, TouchPhase.Began, new Vector2(960, 300), BypassesUi: true));
        world.Input.AddKeyPress(Key.Escape);
        game.Host.Run(1f);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(waves, spawner.numberOfWaves);
        Assert.Equal(CharacterController.States.Idle, player.state);
        Assert.Empty(player.moveQueue);
        Assert.Equal(enemies, spawner.GetNpcCount());
        Assert.False(spawner.isActive);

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
        Assert.True(Time.GameTime > gameTime + 3.5f);
        Assert.True(spawner.isActive);
        Assert.True(spawner.GetNpcCount() > enemies);
    }

    [Fact]
    public void AnAdWaitsForAFrameWithoutAClick()
    {
        using var game = new TestGame(seed: 8);
        var world = game.Host.World;
        game.Host.Run(1f);
        var view = game.Host.Ads.View;
        var at = new Vector2(640, 360);

        world.Input.AddTouch(new Touch(1, TouchPhase.Began, at));
        world.Input.PointerHeld = true;
        game.Host.Step();
        view.ShowInterstitial(() => { });
        Assert.False(view.InterstitialShown);
        game.Host.StepFrames(5); // held
        Assert.False(view.InterstitialShown);
        world.Input.PointerHeld = false;
        world.Input.AddTouch(new Touch(1, TouchPhase.Ended, at));
        game.Host.Step();
        Assert.False(view.InterstitialShown);
        Assert.False(world.IsCovered);
        game.Host.Step();
        Assert.True(view.InterstitialShown);
        Assert.True(world.IsCovered);
    }
}
