/*
 * Compares sorting orders and looks for the backlight object to check that fighters can be told
 * apart on screen. The backlight test opens the survival scene itself, because the background has
 * to be chosen before the scene is built; the others use Fight and place their own enemies. Those
 * step a few frames after placing or moving a fighter before they read its sorting order.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Modes;

/// <summary>Fighters stay easy to tell apart: from the dark forest, and from each other when they stand together.</summary>
public class FightReadabilityTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(FighterTemplates.NightForest, true)]
    [InlineData(2, false)]
    public void OnTheDarkForestEveryFighterStandsInASoftBacklight(int background, bool lit)
    {
        using var game = new TestGame(seed: 3);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SetupManager.backgroundId = background;
        SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.Run(3f);
        var enemy = game.Host.World.FindAll<Npc>().First();
        foreach (var fighter in new[] { CharacterController.player!.GameObject, enemy.GameObject })
        {
            // A missing child and a child without a sprite both give null, so unlit backgrounds
            // pass only if no backlight is drawn at all.
            var light = fighter.FindChild("Backlight")?.GetComponent<SpriteRenderer>();
            Assert.Equal(lit, light != null);
            if (light != null)
                Assert.True(light.SortingOrder < fighter.GetComponent<Halvorin.Engine.Animation.SkeletonRenderer>()!.SortingOrder,
                    "the light stands behind the body");
        }
    }

    [Fact]
    public void AnEnemyOnThePlayerIsDrawnOverItOneApartBehind()
    {
        using var fight = new Fight();
        // One enemy overlaps the player at 0.4 and the other stands clear at 3, so the two must
        // sort to opposite sides of the player's order.
        var near = fight.Spawn(-1, '3', 0.4f);
        var far = fight.Spawn(1, '1', 3f);
        fight.Spawner.Pause();
        fight.Step(2);
        int player = fight.Player.anim!.SortingOrder;
        Assert.True(near.anim!.SortingOrder > player, "an enemy standing on the player is hidden behind it");
        Assert.True(far.anim!.SortingOrder < player);
    }

    [Fact]
    public void ABlinkerThatBlinksBehindThePlayerIsDrawnOverIt()
    {
        using var fight = new Fight();
        var blinker = fight.Spawn(1, '3', 2f);
        fight.Tap(1);
        int frames = 0;
        // Waits for the blink by state rather than by a fixed time; the cap of 60 frames turns a
        // blink that never comes into a failed assertion instead of an endless loop.
        while (blinker.state != Npc.States.Triggered && frames++ < 60)
            fight.Step();
        Assert.Equal(Npc.States.Triggered, blinker.state);
        fight.Step(2);
        Assert.True(blinker.anim!.SortingOrder > fight.Player.anim!.SortingOrder,
            $"blinker at {blinker.X}, player at {fight.Player.X}");
    }
}
