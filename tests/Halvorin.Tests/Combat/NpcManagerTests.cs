/*
 * Checks how NpcManager raises difficulty, writes random wave strings and turns a wave string into
 * fighters. A wave string has 43 characters: twenty slots for the left, a three-character
 * separator and twenty for the right, where 0 is an empty slot and 1, 2 and 3 are thug, brute and
 * blinker. Halves cuts it so that both sides can be indexed by distance, nearest first. Spawner
 * supplies a manager whose factory creates nothing unless a test passes one, such as Bare. The
 * random tests set a seed first, so their counts repeat from run to run.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Combat;

public class NpcManagerTests
{
    private static NpcManager Spawner(Func<char, Vector2, Npc?>? factory = null)
    {
        _ = new GameWorld();
        var manager = new GameObject("NpcManager").AddComponent<NpcManager>();
        manager.enemyFactory = factory ?? ((_, _) => null);
        return manager;
    }

    /// <summary>
    /// Builds an Npc with only its position and kind set; a type other than 2 or 3 leaves both
    /// flags false, which is a thug.
    /// </summary>
    private static Npc Bare(char type, Vector2 at)
    {
        var go = new GameObject("Enemy" + type);
        go.Transform.Position = at;
        var npc = go.AddComponent<Npc>();
        npc.isBrute = type == '2';
        npc.isBlinker = type == '3';
        return npc;
    }

    /// <summary>
    /// Variety is 1 plus a tenth of the level, so level 26 gives 3.6. Speed has reached its cap of
    /// 4 by level 300, and the level also becomes the wave count.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(2, 1f, 1.2f)]
    [InlineData(6, 2f, 1.6f)]
    [InlineData(26, 3f, 3.6f)]
    [InlineData(300, 4f, 31f)]
    public void DifficultySetsSpeedVarietyAndWaveCount(int level, float speed, float variety)
    {
        var m = Spawner();
        m.SetDifficulty(level);
        Assert.Equal(speed, m.speed, 0.02f);
        Assert.Equal(variety, m.variety, 0.01f);
        Assert.Equal(level, m.numberOfWaves);
    }

    private static (string Left, string Right) Halves(string wave)
    {
        Assert.Equal(43, wave.Length);
        Assert.Equal(" | ", wave.Substring(20, 3));
        // Left read far to near: slot k at character 19 - k. Returned with slot k at index k.
        var left = new string(wave.Substring(0, 20).Reverse().ToArray());
        return (left, wave.Substring(23));
    }

    private static int Count(string half) => half.Count(c => c != '0');

    [Theory]
    [InlineData(1f, 5, 6, 5, 6)]
    [InlineData(5f, 7, 9, 9, 12)]
    public void GeneratedWavesHoldTheirCountsAndFixedSlots(float variety, int leftMin, int leftMax, int rightMin, int rightMax)
    {
        var m = Spawner();
        m.variety = variety;
        GameRandom.InitState(11);
        for (int i = 0; i < 400; i++)
        {
            var (left, right) = Halves(m.CreateWaveString());
            // Each upper bound is one above the table's, so at variety 1 the left may hold 5 to 7.
            Assert.InRange(Count(left), leftMin, leftMax + 1);
            Assert.InRange(Count(right), rightMin, rightMax + 1);
            // Slots 0, 5, 10 and 15 are filled on both sides in each wave, while the four checked
            // below stay empty, two on each side.
            foreach (int fixedSlot in new[] { 0, 5, 10, 15 })
            {
                Assert.NotEqual('0', left[fixedSlot]);
                Assert.NotEqual('0', right[fixedSlot]);
            }
            Assert.Equal('0', left[14]);
            Assert.Equal('0', left[19]);
            Assert.Equal('0', right[11]);
            Assert.Equal('0', right[16]);
            Assert.All(left + right, c => Assert.Contains(c, "0123"));
        }
        Assert.Equal(variety, m.variety);
    }

    [Fact]
    public void KindsFollowVariety()
    {
        var m = Spawner();
        GameRandom.InitState(3);
        m.variety = 0;
        var thugsOnly = string.Concat(Enumerable.Range(0, 200).Select(_ => m.CreateWaveString()));
        Assert.DoesNotContain('2', thugsOnly);
        Assert.DoesNotContain('3', thugsOnly);

        m.variety = 8;
        // The filter drops empty slots and separators, so the shares are of fighters only; the
        // bands allow four points either side of 35 %.
        var strong = string.Concat(Enumerable.Range(0, 300).Select(_ => m.CreateWaveString())).Where(c => c is '1' or '2' or '3').ToList();
        // Capped at 70 in 100: 35 % brutes, 35 % blinkers, 30 % thugs.
        Assert.InRange(strong.Count(c => c == '2') / (double)strong.Count, 0.31, 0.39);
        Assert.InRange(strong.Count(c => c == '3') / (double)strong.Count, 0.31, 0.39);

        m.variety = 1;
        var early = string.Concat(Enumerable.Range(0, 500).Select(_ => m.CreateWaveString())).Where(c => c is '1' or '2' or '3').ToList();
        // e = 6.61: brutes on f in 0, 2, 4, 6 (4 %), blinkers on 1, 3, 5 (3 %).
        Assert.InRange(early.Count(c => c == '2') / (double)early.Count, 0.025, 0.055);
        Assert.InRange(early.Count(c => c == '3') / (double)early.Count, 0.015, 0.045);
    }

    [Fact]
    public void FarVarietyOnTheRightStillEndsAndFillsEveryPlace()
    {
        var m = Spawner();
        m.variety = 14;
        GameRandom.InitState(2);
        for (int i = 0; i < 50; i++)
        {
            var (left, right) = Halves(m.CreateWaveString());
            // Twenty slots less 11 and 16, which the generated waves above leave empty, make 18,
            // so the lower bound means a full right side.
            Assert.InRange(Count(right), 18, 20);
            Assert.InRange(Count(left), 7, 10);
        }
    }

    [Fact]
    public void SpeedGrowsWaveByWaveToItsCap()
    {
        var m = Spawner();
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            // An all-zero wave has the right length, so difficulty advances though no fighter is
            // created.
            m.SpawnNewWave(new string('0', 20) + " | " + new string('0', 20));
            seen.Add(m.speed);
        }
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.1f }, seen.Take(4).Select(s => MathF.Round(s, 3)));
        Assert.Equal(4f, seen[^1]);
        Assert.All(seen, s => Assert.True(s <= 4f));
        Assert.Equal(20, m.numberOfWaves);
        // Twenty waves at 0.1 each raise variety from 1 to 3.
        Assert.Equal(3f, m.variety, 0.001f);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(44)]
    public void AWaveStringOfTheWrongLengthOnlyCounts(int length)
    {
        var spawned = 0;
        var m = Spawner((t, at) => { spawned++; return Bare(t, at); });
        // Each character is a thug, so reading even one slot would raise spawned.
        m.SpawnNewWave(new string('1', length));
        Assert.Equal(1, m.numberOfWaves);
        Assert.Equal(0, spawned);
        Assert.Equal(0f, m.speed);
        Assert.Equal(1f, m.variety);
    }

    [Fact]
    public void SlotsAreReadFromTheirCharacters()
    {
        var m = Spawner(Bare);
        GameRandom.InitState(4);
        // The first character is left slot 19, the farthest; the 3 sits in right slot 2, which
        // gives 12 + 2 × 2 = 16 before the shift of up to 0.7.
        var wave = ("1" + new string('0', 19)) + " | " + ("00" + "3" + new string('0', 17));
        m.SpawnNewWave(wave);
        var farLeft = Assert.Single(m.npcs[0]);
        // Slot 19 on the left: 12 + 2 × 19 = 50 units out, shifted up to 0.7 to the right.
        Assert.InRange(farLeft.X, -50f, -49.3f);
        Assert.Equal(-1, farLeft.side);
        var right = Assert.Single(m.npcs[1]);
        Assert.True(right.isBlinker);
        Assert.InRange(right.X, 16f, 16.7f);
        Assert.Equal(2.5f, right.speed);
        Assert.Same(farLeft, m.GetFrontNpc(-1));
        Assert.Same(right, m.GetFrontNpc(1));
        // A side of 7 is answered like 1, from the right.
        Assert.Same(right, m.GetFrontNpc(7));
        Assert.Equal(2, m.GetNpcCount());
    }

    [Fact]
    public void TheFirstTutorialWaveIsAThugOnEachSide()
    {
        var m = Spawner(Bare);
        m.SpawnNewWave(NpcManager.FirstTutorialWave);
        // The left thug stands in slot 1, 14 units out, and the right one in slot 0, 12 units out.
        Assert.InRange(Assert.Single(m.npcs[0]).X, -14f, -13.3f);
        Assert.InRange(Assert.Single(m.npcs[1]).X, 12f, 12.7f);
    }
}
