/*
 * Checks that closing the game mid-run loses no souls: one kill earns 10, the fight is disposed
 * before any game over, and a second game on the same folder must read a balance 10 higher.
 */
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Modes;

public class SurvivalQuitTests
{
    [Fact]
    public void SoulsEarnedBeforeTheGameIsClosedMidRunAreKept()
    {
        using var folder = new TempFolder();
        int before;
        using (var fight = new Fight(profileDir: folder.Path))
        {
            before = EconomyManager.GetInstance().souls;
            fight.Spawn(1, '1', 2.4f);
            fight.Tap(1);
            fight.Step(10);
            Assert.Equal(10, fight.Survival.soulsGained);
            Assert.False(fight.Survival.isGameOver);
        }
        using var again = new TestGame(folder.Path, desktop: true);
        Assert.Equal(before + 10, EconomyManager.GetInstance().souls);
    }
}
