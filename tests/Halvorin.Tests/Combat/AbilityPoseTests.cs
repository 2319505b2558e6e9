using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Combat;

/// <summary>An ability pose always runs to its end: no earlier or simultaneous tap may cut it short.</summary>
public class AbilityPoseTests
{
    private static void AssertLightningPlayedOut(Fight fight, Npc thug)
    {
        fight.Run(2f);
        Assert.Equal(Npc.States.Dead, thug.state);
        Assert.False(fight.Player.blockState);
        Assert.True(InputManager.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnTheOtherHalfInTheSameFrameDoesNotCutTheLightningShort()
    {
        using var fight = new Fight(weapon: "saltsteelSabre");
        var p = fight.Player;
        var thug = fight.Spawn(1, '1', 6);
        p.lightningProcTime = Time.GameTime - 1;
        fight.Tap(1);
        fight.Tap(-1);
        fight.Step(3);
        AssertLightningPlayedOut(fight, thug);
    }

    [Fact]
    public void AMoveQueuedBeforeTheLightningDoesNotCutItShort()
    {
        using var fight = new Fight(weapon: "saltsteelSabre");
        var p = fight.Player;
        fight.Spawn(1, '1', 2.4f).Stop();
        var far = fight.Spawn(-1, '1', 9);
        fight.Tap(1);
        fight.Step(2);
        Assert.Equal(CharacterController.States.Running, p.state);
        // A second tap while the dash lasts is queued; the next one finds the lightning ready.
        fight.Tap(1);
        fight.Step();
        Assert.Single(p.moveQueue);
        p.lightningProcTime = Time.GameTime - 1;
        fight.Tap(1);
        fight.Step();
        Assert.True(p.blockState);
        fight.Step(4);
        AssertLightningPlayedOut(fight, far);
    }
}
