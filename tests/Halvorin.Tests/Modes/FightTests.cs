/*
 * Plays out the rules of combat in the real survival scene: reach, blocks, blinks, the hat,
 * lightning, slow time and what a kill pays. Each fight test builds a Fight, places enemies at
 * chosen distances, sends taps and steps a few frames before reading states and positions. Listen
 * adds an observer that counts kills and deaths, and it has to come after the Fight because it
 * creates its object in the current world. The payout theories call the static formulas directly
 * and need no scene.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Modes;

public class FightTests
{
    /// <summary>
    /// Observers are registered by method name, so renaming either handler means changing the
    /// strings in Listen too.
    /// </summary>
    private sealed class Counter : Component
    {
        public readonly List<EnemyKillInfo> Kills = new();
        public int PlayerDeaths;
        public void OnEnemyKilledReceived(object? data) => Kills.Add((EnemyKillInfo)data!);
        public void OnPlayerKilledReceived(object? data) => PlayerDeaths++;
    }

    private static Counter Listen()
    {
        var c = new GameObject("Counter").AddComponent<Counter>();
        ObserverCenter.GetInstance().AddObserver("OnEnemyKilled", "OnEnemyKilledReceived", c.GameObject);
        ObserverCenter.GetInstance().AddObserver("OnPlayerKilled", "OnPlayerKilledReceived", c.GameObject);
        return c;
    }

    [Fact]
    public void OneTapKillsAThugInReachAndPaysSoulsAndScore()
    {
        using var fight = new Fight();
        var p = fight.Player;
        // The shipped fists: range 2 + reach 0.55.
        Assert.Equal(2f, p.baseRange);
        Assert.Equal(0.55f, p.baseReach);
        // 2.4 lies inside the 2.55 that range and reach give together, but beyond the range alone,
        // so the hit depends on reach being counted.
        var thug = fight.Spawn(1, '1', 2.4f);
        float thugX = thug.X;
        int soulsBefore = EconomyManager.GetInstance().souls;
        fight.Tap(1);
        fight.Step(2);
        Assert.Equal(CharacterController.States.Running, p.state);
        // Two frames after the tap the player is still on the way, yet the check already finds an
        // enemy to stop at; the strike lands within the next six frames.
        Assert.True(p.NpcStopCheck());
        fight.Step(6);
        Assert.Equal(Npc.States.Dead, thug.state);
        Assert.Null(fight.Spawner.GetFrontNpc(1));
        Assert.Equal(CharacterController.States.Idle, p.state);
        // The player halts one reach short of the body instead of running the full range of 2.
        Assert.Equal(thug.X - 0.55f, p.X, 0.01f);
        Assert.True(thug.X < thugX);

        // A thug at variety 1, mastery 0: kill score 1, × 8; souls 5 × 1, credited twice by the wallet.
        fight.Step();
        Assert.Equal(8, fight.Survival.score);
        Assert.Equal(10, fight.Survival.soulsGained);
        Assert.Equal(soulsBefore + 10, EconomyManager.GetInstance().souls);
    }

    /// <summary>
    /// With reach set to 0.8 the limit is 2 + 0.8 = 2.8, so 2.5 is struck and 2.9 is missed. At 0.3
    /// the enemy is already closer than the reach.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.9f, false)]
    [InlineData(0.3f, true)]
    public void ReachDecidesStrikeOrMiss(float distance, bool struck)
    {
        using var fight = new Fight();
        var p = fight.Player;
        p.baseReach = 0.8f;
        var thug = fight.Spawn(1, '1', distance);
        // Holds the thug still, so that the distance under test is not shortened by its own walk.
        thug.Stop();
        float startX = p.X;
        fight.Tap(1);
        fight.Step(8);
        if (struck)
        {
            Assert.Equal(Npc.States.Dead, thug.state);
            // An enemy nearer than the reach cannot be approached to reach distance without
            // stepping back, so the player moves just 0.1 forward. From 2.5 away it stops 0.8
            // short of the body.
            float expected = distance < 0.8f ? startX + 0.1f : thug.X - 0.8f;
            Assert.Equal(expected, p.X, 0.01f);
        }
        else
        {
            Assert.NotEqual(Npc.States.Dead, thug.state);
            // A miss carries the player the whole base range and leaves it open until baseRecovery
            // has passed.
            Assert.Equal(startX + 2f, p.X, 0.01f);
            Assert.Equal(CharacterController.States.Recovering, p.state);
            // A tap while recovering is lost.
            fight.Tap(-1);
            fight.Step(2);
            Assert.Empty(p.moveQueue);
            fight.Run(p.baseRecovery);
            Assert.Equal(CharacterController.States.Idle, p.state);
        }
    }

    [Fact]
    public void ABruteBlocksOnceThenFallsToAQuickSecondStrike()
    {
        using var fight = new Fight();
        var counter = Listen();
        var brute = fight.Spawn(1, '2', 1.5f);
        fight.Tap(1);
        fight.Step(8);
        // The first strike leaves the brute alive and triggered, and no kill is reported. The
        // second tap follows at once, before it can strike back.
        Assert.Equal(Npc.States.Triggered, brute.state);
        Assert.Empty(counter.Kills);
        fight.Tap(1);
        fight.Step(8);
        Assert.Equal(Npc.States.Dead, brute.state);
        fight.Step();
        var kill = Assert.Single(counter.Kills);
        // A brute's kill carries a soul value of 2, which SoulAmount takes as its second argument.
        Assert.Equal(2, kill.soul);
        Assert.NotEqual(CharacterController.States.Dead, fight.Player.state);
    }

    /// <summary>
    /// The value is the side of the second tap, with 0 for no tap at all. Waiting 0.6 seconds and
    /// striking away from the brute both let its blow land.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ABruteLeftAloneOrTurnedFromStrikesBack(int secondTap)
    {
        using var fight = new Fight();
        // A negative chance rules out a block by the hat, so the blow is certain to kill.
        fight.Player.hatBlockChance = -1;
        var counter = Listen();
        var brute = fight.Spawn(1, '2', 1.5f);
        fight.Tap(1);
        fight.Step(8);
        Assert.Equal(Npc.States.Triggered, brute.state);
        if (secondTap != 0)
        {
            fight.Tap(secondTap);
            fight.Step(3);
        }
        else
        {
            fight.Run(0.6f);
        }
        Assert.Equal(Npc.States.Hitting, brute.state);
        Assert.Equal(CharacterController.States.Dead, fight.Player.state);
        fight.Step();
        Assert.Equal(1, counter.PlayerDeaths);
    }

    [Fact]
    public void ABlinkerAppearsBehindAndDiesToAStrikeThere()
    {
        using var fight = new Fight();
        var p = fight.Player;
        var blinker = fight.Spawn(1, '3', 1.5f);
        fight.Tap(1);
        fight.Step(8);
        Assert.Equal(Npc.States.Triggered, blinker.state);
        // The blinker started on the right and now stands 0.667 to the left of the player, so the
        // next tap has to go left.
        Assert.Equal(p.X - 0.667f, blinker.X, 0.01f);
        // Still the front enemy of the side it came from.
        Assert.Same(blinker, fight.Spawner.GetFrontNpc(1));
        fight.Tap(-1);
        fight.Step(8);
        Assert.Equal(Npc.States.Dead, blinker.state);
        Assert.NotEqual(CharacterController.States.Dead, p.state);
    }

    [Fact]
    public void AnUnblockedBlowKillsTheFighterAndEndsTheRun()
    {
        using var fight = new Fight();
        var p = fight.Player;
        p.hatBlockChance = -1;
        SetupManager.mastery = 3;
        fight.Spawn(-1, '1', 2f);
        // Long enough for the thug to cover the 2 units and land its blow without any tap from the
        // player.
        fight.Run(1.5f);
        Assert.Equal(CharacterController.States.Dead, p.state);
        Assert.True(fight.Survival.isGameOver);
        Assert.False(fight.Survival.settingsPop!.Enabled);
        Assert.Equal(0f, fight.Spawner.speed);
        // Waves reached (0) below 1.5 × mastery: mastery drops by one and is stored.
        Assert.Equal(2, SetupManager.mastery);
        Assert.Equal(2, PlayerPrefs.GetInt("mastery", -1));
        // Dead is final: taps and blows change nothing.
        fight.Tap(1);
        fight.Step(3);
        Assert.Equal(CharacterController.States.Dead, p.state);
        Assert.Empty(p.moveQueue);
        // The popup opens a while after the death, not with it, so the test waits before looking
        // for it.
        fight.Run(2.1f);
        Assert.True(fight.Survival.gameOverPopUp!.isOpen);
    }

    [Fact]
    public void TheHatBlocksOneBlowForTheRestOfTheScene()
    {
        using var fight = new Fight();
        var p = fight.Player;
        // A chance of 100 makes the first block certain. The second thug then kills although the
        // chance is unchanged, which shows that the lost hat, not luck, decides.
        p.hatBlockChance = 100;
        var first = fight.Spawn(1, '1', 1f);
        fight.Run(0.6f);
        Assert.Equal(Npc.States.Dead, first.state);
        Assert.False(p.hatOn);
        Assert.NotEqual(CharacterController.States.Dead, p.state);
        // Waits until the block state has ended, since the second blow must meet a player with
        // nothing left to protect it.
        fight.Run(1.2f);
        Assert.False(p.blockState);
        fight.Spawn(1, '1', 1f);
        fight.Run(0.6f);
        Assert.Equal(CharacterController.States.Dead, p.state);
    }

    [Fact]
    public void ReadyLightningTakesTheTapAndStrikesEveryEnemyAtItsEvent()
    {
        using var fight = new Fight(weapon: "saltsteelSabre");
        var p = fight.Player;
        var counter = Listen();
        Assert.Equal(88f, p.lightningCooldown);
        var enemies = new[] { fight.Spawn(1, '1', 4), fight.Spawn(1, '2', 6), fight.Spawn(-1, '3', 5) };
        // Moves the ready time into the past, which makes the lightning available without waiting
        // out its 88 seconds.
        p.lightningProcTime = Time.GameTime - 1;
        float startX = p.X;
        fight.Tap(-1);
        fight.Step(2);
        Assert.True(p.blockState);
        Assert.Empty(p.moveQueue);
        Assert.Equal(startX, p.X);
        // The tap only starts the cast: input is held, the player stays put and the fade begins,
        // while the enemies live on until the strike itself.
        Assert.All(enemies, e => Assert.Equal(Npc.States.Idle, e.state));
        Assert.Equal(FadeManager.States.FadingIn, FadeManager.GetInstance().state);
        fight.Run(0.6f);
        Assert.All(enemies, e => Assert.Equal(Npc.States.Dead, e.state));
        // A bolt came down on each of them.
        var bolts = p.lightningEffect!.GetComponent<LightningBolts>()!;
        Assert.True(p.lightningEffect.ActiveSelf);
        var ends = bolts.bolts.Where(b => b.Enabled).Select(b => b.Points[^1].X).ToList();
        // Compares where each visible bolt ends with where each enemy stands, allowing 1 unit of
        // difference, so a bolt that is drawn elsewhere does not count.
        Assert.All(enemies, e => Assert.Contains(ends, x => MathF.Abs(x - e.Transform.Position.X) < 1));
        Assert.Equal(0, fight.Spawner.GetNpcCount());
        Assert.Equal(3, counter.Kills.Count);
        fight.Run(1f);
        Assert.False(p.blockState);
        // The ready time now lies a cooldown ahead. Well under 8 of the 88 seconds have gone by
        // since the tap, so more than 80 must remain.
        Assert.True(p.lightningProcTime > Time.GameTime + 80);
        Assert.True(InputManager.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SlowTimeRunsSevenGameSecondsAtSevenTenths()
    {
        using var fight = new Fight(weapon: "saltsteelSabre");
        var p = fight.Player;
        var gauge = fight.World.FindAll<CooldownTimer>().Single(t => t.type == 1);
        p.slowTimeProcTime = Time.GameTime - 1;
        fight.Tap(1);
        fight.Step(2);
        Assert.True(p.timeSlowed);
        fight.Run(0.7f);
        Assert.Equal(0.7f, Time.TimeScale);
        float began = p.slowTimeProccedTime;
        Assert.True(began > 0);
        // Loops on game time, because Run would have to allow for the slowed clock. 3.5 of the 7
        // seconds is half way, so the slow gauge must read about 0.5.
        while (Time.GameTime < began + 3.5f)
            fight.Step();
        Assert.Equal(0.5f, gauge.fillSlow!.FillAmount, 0.02f);
        // The extra 0.05 carries the clock past the end at 7 seconds, so the reset has happened
        // when the state is read.
        while (Time.GameTime < began + 7.05f)
            fight.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(p.timeSlowed);
        Assert.Equal(0f, p.slowTimeProccedTime);
        fight.Step();
        Assert.Equal(0f, gauge.fillSlow.FillAmount);
        // Once the slow gauge is empty the cooldown gauge takes over, and it has barely begun to
        // fill.
        Assert.InRange(gauge.fill!.FillAmount, 0f, 0.01f);
    }

    /// <summary>
    /// At 0 waves the stone doubles 5 to 10, and 100 waves raise 5 to 7, a whole number. A weapon
    /// stat of 0 pays nothing, whatever the other values are.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false, 0, 5)]
    [InlineData(5, 1, false, 100, 7)]
    [InlineData(5, 1, true, 0, 10)]
    [InlineData(5, 2, false, 400, 15)]
    [InlineData(0, 2, true, 50, 0)]
    public void SoulsPerKill(int weaponStat, int soul, bool soulStone, int waves, int amount) =>
        Assert.Equal(amount, SurvivalManager.SoulAmount(weaponStat, soul, soulStone, waves));

    /// <summary>
    /// The base is kill score × 8: 2 gives 16, and 0.55 gives 4.4, paid as 4. The stone lifts 16 to
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 16)]
    [InlineData(2f, true, 20)]
    [InlineData(0.55f, false, 4)]
    public void ScorePerKill(float killScore, bool scoreStone, int points) =>
        Assert.Equal(points, SurvivalManager.ScoreAmount(killScore, scoreStone));

    [Fact]
    public void TheHighestPassedScoreAchievementIsTheOnlyOneCompleted()
    {
        using var fight = new Fight();
        var group = SetupManager.data!.achievementCategories[AchievementRules.ScoreGroup].achievements;
        fight.Survival.score = 450;
        fight.Survival.CheckScoreAchievements();
        // Comparing the whole list also catches lower steps being marked along with 250, and
        // higher ones marked too early.
        var done = group.Where(a => a.achieved).Select(a => a.amount).ToList();
        Assert.Equal(new[] { 250 }, done);
    }
}
