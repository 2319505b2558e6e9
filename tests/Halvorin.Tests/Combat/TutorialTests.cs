using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Combat;

public class TutorialTests
{
    /// <summary>
    /// Brutes and blinkers killed in a duel mark their stages played; the first stage may still be open. Its thugs
    /// must then still hold time and take the taps, since the fighter ignores taps while any stage is open.
    /// </summary>
    [Fact]
    public void TheFirstStageAloneStillWaitsForTheTaps()
    {
        using var fight = new Fight();
        SetupManager.tutorial1Played = false;
        fight.Player.hatBlockChance = -1;
        fight.Spawner.Continue();
        fight.Step();
        var right = fight.Spawner.GetFrontNpc(1)!;
        var left = fight.Spawner.GetFrontNpc(-1)!;
        fight.Run(6f);
        Assert.NotEqual(CharacterController.States.Dead, fight.Player.state);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(fight.Spawner.tapRight!.ActiveSelf);
        fight.Tap(1);
        fight.Step(10);
        Assert.Equal(Npc.States.Dead, right.state);
        fight.Run(8f);
        Assert.True(fight.Spawner.tapLeft!.ActiveSelf);
        fight.Tap(-1);
        fight.Step(10);
        Assert.Equal(Npc.States.Dead, left.state);
        Assert.True(SetupManager.tutorial1Played);
    }

    [Fact]
    public void AKeyTapUnderTheSettingsDoesNotResumeTheTutorial()
    {
        using var fight = new Fight();
        SetupManager.tutorial1Played = false;
        fight.Player.hatBlockChance = -1;
        fight.Spawner.Continue();
        fight.Step();
        var right = fight.Spawner.GetFrontNpc(1)!;
        fight.Run(6f);
        Assert.Equal(0f, Time.TimeScale);
        var settings = fight.World.FindAll<Halvorin.Game.FrontEnd.SettingsMenu>(includeInactive: true).Single();
        settings.Open();
        fight.Tap(1); // the keyboard's right tap bypasses the UI
        fight.Step(10);
        Assert.NotEqual(Npc.States.Dead, right.state);
        settings.Close();
        Assert.Equal(0f, Time.TimeScale); // the tutorial hold is given back
        fight.Tap(1);
        fight.Step(10);
        Assert.Equal(Npc.States.Dead, right.state);
    }
}
