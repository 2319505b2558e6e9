/*
 * Checks that blood, lightning and blink effects emit particles only on their own cue. Each test
 * runs its own Fight, spawns enemies by side, type character and distance, steps frames and then
 * reads IsAlive. LiveParticles counts over a whole enemy where nothing may show; the other checks
 * read one named effect.
 */
using Halvorin.Engine.Rendering;
using Halvorin.Game.Combat;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Combat;

public class ParticleCueTests
{
    private static int LiveParticles(Npc npc) =>
        npc.GameObject.GetComponentsInChildren<ParticleEffect>(true).Count(p => p.IsAlive);

    [Theory]
    [InlineData('1')]
    [InlineData('2')]
    [InlineData('3')]
    public void AFreshlySpawnedEnemyHasNoLiveParticles(char type)
    {
        using var fight = new Fight();
        var npc = fight.Spawn(1, type, 6f);
        fight.Step(3);
        Assert.Equal(0, LiveParticles(npc));
        // Nor did the fighter's death spray fire when the run began.
        Assert.False(fight.Player.blood!.IsAlive);
    }

    [Fact]
    public void ABloodDeathSpraysAndALightningDeathDoesNot()
    {
        using var fight = new Fight();
        var cut = fight.Spawn(1, '1', 6f);
        var struck = fight.Spawn(-1, '1', 6f);
        fight.Step();
        cut.Die();
        struck.LightningStruct(false);
        fight.Step();
        Assert.True(cut.blood!.IsAlive);
        Assert.True(cut.bloodSplash!.IsAlive);
        Assert.Equal(0, LiveParticles(struck));
    }

    [Fact]
    public void ABlinkerSmokesOnlyWhenItBlinks()
    {
        using var fight = new Fight();
        var blinker = fight.Spawn(1, '3', 6f);
        fight.Step();
        // This guard comes first because Assert.All passes on an empty collection, so without it
        // both particle checks below could succeed while testing nothing.
        Assert.NotEmpty(blinker.blinkParticles);
        Assert.All(blinker.blinkParticles, p => Assert.False(p.IsAlive));
        blinker.Blink();
        fight.Step();
        Assert.All(blinker.blinkParticles, p => Assert.True(p.IsAlive));
        Assert.False(blinker.blood!.IsAlive);
    }
}
