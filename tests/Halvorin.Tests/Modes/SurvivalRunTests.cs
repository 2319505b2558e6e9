/*
 * Plays survival runs from start to finish and checks what surrounds them: the route in from the
 * menu, the stone bar, the game over screen and its buttons, and the screen fader. Tests drive the
 * game through Step and Run, and read it through static instances such as
 * SurvivalManager.instance. Those instances are replaced when a run restarts in a new scene, so a
 * test that compares runs keeps the old reference first. Button tests send touches at resolved
 * screen positions instead of calling handlers.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Modes;

public class SurvivalRunTests
{
    /// <summary>A whole run on a fresh profile: tutorial, waves, death, game over, play again.</summary>
    [Fact]
    public void AScriptedPlayerFightsARunToTheGameOverScreen()
    {
        using var game = new TestGame(seed: 21, desktop: true);
        game.Desktop.Ads.RewardReady = false; // no video loaded: the packs or review offer shows
        var world = game.Host.World;
        SurvivalScene.OpenForDev(world, autoplay: false);
        // The scene opens with autoplay off, so this seeded bot plays the run and the same seeds
        // drive its choices. It is marked to outlive scene loads.
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.GameObject.DontDestroyOnLoad();
        bot.Seed(3);
        bot.hesitation = 0.12f;

        var survival = SurvivalManager.instance!;
        var player = CharacterController.player!;
        int kills = 0;
        var counter = new GameObject("KillCounter").AddComponent<KillCounter>();
        // The observer is registered by method name, so renaming KillCounter.OnEnemyKilledReceived
        // without changing this string would break the count.
        ObserverCenter.GetInstance().AddObserver("OnEnemyKilled", "OnEnemyKilledReceived", counter.GameObject);
        int soulsBefore = EconomyManager.GetInstance().souls;

        int frames = 0;
        // The cap of 36,000 frames stops a bot that never dies from hanging the test; the state
        // check after the loop then fails.
        while (player.state != CharacterController.States.Dead && frames < 60 * 600)
        {
            game.Host.Step();
            frames++;
        }
        kills = counter.Kills;
        Assert.Equal(CharacterController.States.Dead, player.state);
        Assert.True(SetupManager.tutorial1Played && SetupManager.tutorial2Played && SetupManager.tutorial3Played);
        Assert.Equal(1, PlayerPrefs.GetInt("tutorial3Played", 0));
        int waves = NpcManager.instance!.numberOfWaves;
        Assert.True(waves >= 2, $"only {waves} waves");
        Console.WriteLine($"RUN waves {waves} kills {kills} frames {frames} score {survival.score} taps {bot.taps}");
        Assert.True(kills >= 10, $"only {kills} kills");
        Assert.True(survival.score > 0);
        // Souls are credited to the balance as they are earned, so the totals already agree before
        // the game over is handled.
        Assert.Equal(EconomyManager.GetInstance().souls - soulsBefore, survival.soulsGained);

        // Death frame's dispatch ran the game over: souls saved, score kept; the popup waits two seconds.
        game.Host.Step();
        Assert.True(survival.isGameOver);
        // The default of -1 makes an unsaved key fail, even if the balance were zero.
        Assert.Equal(EconomyManager.GetInstance().souls, PlayerPrefs.GetInt("souls", -1));
        Assert.Equal(survival.score, SetupManager.lastScore);
        Assert.Equal(survival.score, SetupManager.tempHighScore);
        var popup = (GameOverPopup)survival.gameOverPopUp!;
        // Two seconds of game time, which the fatal-blow cue's slowed picture does not stretch.
        game.Host.Run(1.9f);
        Assert.False(popup.isOpen);
        game.Host.Run(0.2f);
        Assert.True(popup.isOpen);
        Assert.False(survival.hudPopUp!.isOpen);
        // Exactly one of the two offers may show; with no reward video ready, the video panel must
        // stay hidden.
        Assert.True(popup.offerWallPanel!.ActiveSelf ^ popup.reviewPanel!.ActiveSelf);
        Assert.False(popup.videoPanel!.ActiveSelf);
        Assert.True(popup.playerShowcase!.ActiveSelf);

        // Play again: a fresh run in a fresh scene.
        survival.SurvivalClicked();
        game.Host.Run(1.5f);
        // Both references date from the first run, so these checks prove that the manager and
        // player were rebuilt, not merely reset.
        Assert.NotSame(survival, SurvivalManager.instance);
        Assert.NotSame(player, CharacterController.player);
        Assert.Equal(CharacterController.States.Idle, CharacterController.player!.state);
        Assert.Equal(0, SurvivalManager.instance!.score);
    }

    /// <summary>
    /// Counts kills independently of the survival manager, by listening to the same event.
    /// </summary>
    private sealed class KillCounter : Component
    {
        public int Kills;
        public void OnEnemyKilledReceived(object? data) => Kills++;
    }
}

/// <summary>
/// Ends a run quickly, then presses one game over button per row and checks which scene becomes
/// active.
/// </summary>
public class GameOverButtonTests
{
    [Theory]
    [InlineData("PlayAgainButton", 3)]
    [InlineData("MainMenuButton", 1)]
    [InlineData("OfferWallPanel/Button", 5)]
    public void GameOverButtonsLeadToTheirScenes(string button, int buildIndex)
    {
        using var fight = new Fight(desktop: true);
        fight.Game.Desktop.Ads.RewardReady = false; // no video loaded
        fight.Player.hatBlockChance = -1;
        fight.Spawn(1, '1', 1f);
        fight.Run(2.6f);
        var popup = (GameOverPopup)fight.Survival.gameOverPopUp!;
        Assert.True(popup.isOpen);
        // The review prompt is not due on a fresh profile: the packs offer shows.
        Assert.True(popup.offerWallPanel!.ActiveSelf);
        // A won reward may show over it first; its OK closes it.
        if (GotRewardPopup.instance is { isOpen: true } reward)
        {
            reward.Close();
            fight.Run(0.4f);
        }
        var target = popup.GameObject.Find("Panel/" + button)!;
        var placement = UiLayout.Resolve(target);
        // The layout gives a local rectangle and a matrix; transforming the centre yields the
        // screen point a finger would touch, so scaling and hit testing are exercised too.
        var center = Vector2.Transform(placement.LocalRect.Center, placement.Matrix);
        // Press and release share touch id 50 and go in on separate frames, so the button sees a
        // complete tap.
        fight.World.Input.AddTouch(new Touch(50, TouchPhase.Began, center));
        fight.Step();
        fight.World.Input.AddTouch(new Touch(50, TouchPhase.Ended, center));
        fight.Step();
        var before = fight.Survival;
        fight.Run(1.5f);
        Assert.Equal(buildIndex, fight.World.Scenes.ActiveIndex);
        // Holds for a new run, which has a new manager, as well as for a scene that has none.
        Assert.NotSame(before, SurvivalManager.instance);
    }
}

/// <summary>
/// Starts from the normal boot instead of the development shortcut, so it covers the menu button
/// and the scene cover as well.
/// </summary>
public class SurvivalFromTheMenuTests
{
    [Fact]
    public void TheMenusSurvivalButtonStartsARun()
    {
        using var game = new TestGame(seed: 4);
        game.Host.Run(2.5f);
        Assert.Equal(SceneIndex.MainMenu, game.Host.World.Scenes.ActiveIndex);
        var button = game.Host.World.FindObject("survival");
        Assert.NotNull(button);
        var placement = UiLayout.Resolve(button!);
        var center = Vector2.Transform(placement.LocalRect.Center, placement.Matrix);
        game.Host.World.Input.AddTouch(new Touch(1, TouchPhase.Began, center));
        game.Host.Step();
        game.Host.World.Input.AddTouch(new Touch(1, TouchPhase.Ended, center));
        // The cover lifts after about a second; the run begins a second after that.
        game.Host.Run(2.5f);
        Assert.Equal(SceneIndex.Survival, game.Host.World.Scenes.ActiveIndex);
        Assert.NotNull(SurvivalManager.instance);
        // A fresh profile opens on the tutorial's first wave: a thug on each side, walking in.
        Assert.Equal(2, NpcManager.instance!.GetNpcCount());
        Assert.True(NpcManager.instance.isActive);
        Assert.Equal(CharacterController.States.Idle, CharacterController.player!.state);
    }
}

/// <summary>
/// Follows one owned stone from its button to its effect on a kill. The rows pair button 2 with
/// stone 0, button 1 with stone 1 and button 0 with stone 4.
/// </summary>
public class BuffBarTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 4)]
    public void AnOwnedStoneIsOfferedAndSpentForOneRun(int button, int stoneIndex)
    {
        using var game = new TestGame(seed: 6);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        var stone = SetupManager.data!.packItems[stoneIndex];
        stone.Gain(2);
        SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.Step();
        var survival = SurvivalManager.instance!;
        Assert.True(survival.buffBar!.isOpen);
        for (int b = 0; b < 3; b++)
            Assert.Equal(b == button, survival.buffs[b]!.ActiveSelf);
        // The run waits for the bar: no input and no waves yet.
        game.Host.Run(1.5f);
        Assert.False(InputManager.instance!.GameObject.ActiveSelf);
        Assert.Equal(0, NpcManager.instance!.GetNpcCount());

        // Using the stone takes one of the two owned and closes the bar; input and waves are then
        // checked after 2.1 seconds.
        survival.StoneUsed(button);
        Assert.Equal(1, stone.amount);
        Assert.False(survival.buffBar.isOpen);
        Assert.Equal(button == 1, survival.scoreStoneUsed);
        Assert.Equal(button == 2, survival.soulStoneUsed);
        game.Host.Run(2.1f);
        Assert.True(InputManager.instance.GameObject.ActiveSelf);
        Assert.True(NpcManager.instance.GetNpcCount() > 0);

        // Calls the kill handler directly so that exactly one reward is measured. A plain kill
        // gives 10 souls and 8 points; the soul stone raises the souls to 20, the score stone
        // raises the points to 10, and button 0 changes neither.
        survival.OnEnemyKilledReceived(new EnemyKillInfo(1, 1));
        Assert.Equal(button == 2 ? 20 : 10, survival.soulsGained);
        Assert.Equal(button == 1 ? 10 : 8, survival.score);
    }
}

public class FaderReuseTests
{
    [Fact]
    public void PlayingAgainReusesTheDarkeningSheet()
    {
        using var fight = new Fight();
        var fader = FadeManager.instance!;
        // Leaves the sheet partly or fully dark before the restart, so the final zero shows that
        // the surviving fader was cleared.
        fader.FadeIn(1, 0.4f);
        fight.Run(0.5f);
        Assert.True(fader.Alpha > 0);
        fight.Survival.SurvivalClicked();
        fight.Run(1.5f);
        Assert.Same(fader, FadeManager.instance);
        Assert.Single(fight.World.FindAll<FadeManager>());
        Assert.Equal(0f, fader.Alpha);
    }
}
