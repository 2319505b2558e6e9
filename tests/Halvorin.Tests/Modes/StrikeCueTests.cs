/*
 * Checks the visual feedback of a survival fight: the kill flash and score popup, the stumble
 * after a miss, and the cue for the fatal blow. The tests step a Fight until a state is reached,
 * with a frame cap so that a failure ends in an assertion instead of a hang, then measure from
 * that moment. Timing is the delicate part, since game time, time scale and presentation scale
 * behave differently during these effects.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Modes;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Modes;

public class StrikeCueTests
{
    [Fact]
    public void AKillFlashesHoldsTheWorldForABeatAndShowsItsPointsWhereTheEnemyFell()
    {
        using var fight = new Fight();
        var thug = fight.Spawn(1, '1', 2.4f);
        fight.Tap(1);
        int frames = 0;
        while (thug.state != Npc.States.Dead && frames++ < 30)
            fight.Step();
        Assert.Equal(Npc.States.Dead, thug.state);
        Assert.Equal(Npc.HitFlashColor, thug.anim!.OutlineColor);

        // Read on the frame of the kill: two more frames must leave the game clock exactly here,
        // while a further 0.1 seconds must move it.
        float held = Time.GameTime;
        fight.Step(2);
        Assert.Equal(held, Time.GameTime);
        fight.Run(0.1f);
        Assert.True(Time.GameTime > held);
        fight.Run(0.2f);
        Assert.Null(thug.anim.OutlineColor);

        var popups = fight.Survival.scorePopups!;
        Assert.Equal(["+8"], popups.Texts);
        var label = popups.GameObject.Children.Single().GetComponent<RectTransform>()!;
        // Projects the fallen head into screen coordinates, because the popup label is placed
        // there and not in the world; 60 units either way are allowed.
        var fell = Camera.Main!.WorldToScreen(thug.head!.Transform.Position);
        Assert.InRange(label.AnchoredPosition.X, fell.X - 60, fell.X + 60);
        fight.Run(1f);
        Assert.Empty(popups.Texts);
    }

    [Fact]
    public void AMissStumblesWhileItRecovers()
    {
        using var fight = new Fight();
        var player = fight.Player;
        fight.Tap(1);
        int frames = 0;
        while (player.state != CharacterController.States.Recovering && frames++ < 30)
            fight.Step();
        Assert.Equal(CharacterController.States.Recovering, player.state);
        // No enemy was spawned, so the tap hits nothing. Halfway through recovery the lean must
        // still exceed half its full angle; a further full recovery time brings it back to exactly
        // zero.
        fight.Run(player.baseRecovery / 2);
        Assert.True(player.Transform.LocalRotation < -CharacterController.StumbleLean / 2, "leans toward the miss");
        fight.Run(player.baseRecovery);
        Assert.Equal(CharacterController.States.Idle, player.state);
        Assert.Equal(0, player.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void TheBlowThatEndsTheRunFlashesRedSlowsThePictureAndNamesItsSide(int side)
    {
        using var fight = new Fight();
        fight.Player.hatBlockChance = -1;
        float cameraSize = Camera.Main!.OrthographicSize;
        fight.Spawn(side, '1', 0.5f);
        int frames = 0;
        while (fight.Player.state != CharacterController.States.Dead && frames++ < 10)
            fight.Step();
        fight.Step();
        Assert.Equal(CharacterController.States.Dead, fight.Player.state);
        // Taken after an extra step, so it trails the death slightly; the 0.05-second margins
        // around the popup's opening below absorb that.
        double diedAt = Time.UnscaledTimeAsDouble;
        var cue = fight.World.Find<FatalBlowCue>()!;
        Assert.True(cue.Playing);
        Assert.Equal(side, cue.BlowSide);
        Assert.True(cue.flash!.Color.A > 0.3f);
        Assert.Equal(side < 0, cue.leftSide!.ActiveSelf);
        Assert.Equal(side > 0, cue.rightSide!.ActiveSelf);
        // The picture slows and the camera pushes in; the rules' clock runs on at the speed the death gave it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(FatalBlowCue.SlowScale, Time.PresentationScale);
        Assert.True(Camera.Main!.OrthographicSize < cameraSize);

        fight.Run(FatalBlowCue.BeatSeconds + 0.05f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, Time.PresentationScale);
        Assert.Equal(cameraSize, Camera.Main.OrthographicSize);
        Assert.True(cue.flash.Color.A < 0.01f);

        // The game-over popup comes the game-over delay after the death, as without the cue.
        var popup = fight.Survival.gameOverPopUp!;
        // Runs to 0.05 seconds before the delay ends, subtracting the time the cue already used;
        // the next 0.1 seconds cross the deadline.
        fight.Run((float)(diedAt + SurvivalManager.GameOverDelay - 0.05 - Time.UnscaledTimeAsDouble));
        Assert.False(popup.isOpen);
        fight.Run(0.1f);
        Assert.True(popup.isOpen);
    }
}
