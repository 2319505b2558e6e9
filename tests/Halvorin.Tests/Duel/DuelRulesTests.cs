/*
 * Checks the duel's arithmetic by calling DuelRules directly, with no game, room or fixture. The
 * cases cover souls, points, outcomes with their jades, rating changes and the loser's pose. The
 * main rating test computes the result from both sides, since the two games must agree on it
 * whichever player each puts first.
 */
using Halvorin.Game.Modes;

namespace Halvorin.Tests.Duel;

public class DuelRulesTests
{
    /// <summary>
    /// The rows fit a factor of 1 + waves / 200: 50 waves give 1.25, and 100 reach the cap of 1.5,
    /// so 400 still yield 9.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 50, 7)] // trunc(6 x 1.25)
    [InlineData(3, 2, 100, 9)] // capped at 1.5
    [InlineData(3, 2, 400, 9)]
    [InlineData(1, 1, 0, 1)]
    [InlineData(0, 5, 80, 0)]
    public void SoulsPerKillGrowWithTheWavesUpToHalfAgain(int weaponStat, int killSoul, int waves, int expected) =>
        Assert.Equal(expected, DuelRules.Souls(weaponStat, killSoul, waves));

    /// <summary>
    /// Truncation follows the product: 7.9 x 2 = 15.8 gives 15, while cutting 7.9 to 7 first would
    /// give 14.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 0f, 7)]
    [InlineData(7.9f, 2f, 15)]
    [InlineData(10f, 0.5f, 5)]
    public void PointsUseTheOpponentsMultiplierUnlessItIsZero(float score, float multiplier, int expected) =>
        Assert.Equal(expected, DuelRules.Points(score, multiplier));

    [Theory]
    [InlineData(12, 10, 1, 5, 0)]
    [InlineData(10, 12, -1, 0, 5)]
    [InlineData(0, 0, 0, 2, 2)]
    [InlineData(7, 7, 0, 2, 2)]
    public void OutcomeAndJades(int mine, int theirs, int outcome, int myJades, int theirJades)
    {
        Assert.Equal(outcome, DuelRules.Outcome(mine, theirs));
        Assert.Equal((myJades, theirJades), DuelRules.Jades(outcome));
    }

    [Fact]
    public void NobodyScoringMovesNoRating() =>
        Assert.Null(DuelRules.NewRatings(new DuelPlayer("a", 1000, 25, 8.3f, null), new DuelPlayer("b", 1000, 25, 8.3f, null)));

    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 5)]
    [InlineData(4, 4)]
    public void BothSidesComputeTheSameNewRatings(int scoreA, int scoreB)
    {
        var a = new DuelPlayer("a", 0, 27f, 6f, null) { score = scoreA };
        var b = new DuelPlayer("b", 0, 22f, 7.5f, null) { score = scoreB };
        var (aSeen, bSeen) = DuelRules.NewRatings(a, b)!.Value;
        // Swapped arguments return a swapped pair, so b's rating is unpacked first here.
        var (bOwn, aOwn) = DuelRules.NewRatings(b, a)!.Value;
        Assert.Equal((aSeen, bSeen), (aOwn, bOwn));
        if (scoreA > scoreB)
            Assert.True(aSeen > new Game.Modes.TrueSkill.Rating(27, 6).DuelRating);
    }

    [Theory]
    [InlineData(DuelRules.TauntPose, "DefeatPose1")]
    [InlineData("victoryPoseBow", "DefeatPose0")]
    [InlineData("", "DefeatPose0")]
    public void TheLosersPoseAnswersTheWinners(string winnerPose, string defeatPose) =>
        Assert.Equal(defeatPose, DuelRules.DefeatPoseFor(winnerPose));
}
