/*
 * Checks the two-team TrueSkill calculation, the duel rating derived from it, and the Gaussian
 * functions for tails and quantiles. Ratings go in with a rank per team, where the lower rank wins
 * and equal ranks mean a draw, and new ratings come back in the same team order. Some tests
 * compare against known numbers; others check properties such as symmetry, the size of an upset
 * and finite results at extreme gaps.
 */
using Halvorin.Game.Modes.TrueSkill;

namespace Halvorin.Tests.Modes;

public class TrueSkillTests
{
    private static readonly GameInfo Defaults = GameInfo.Default;

    [Fact]
    public void DefaultsAreTheDuelParameters()
    {
        Assert.Equal(25.0, Defaults.InitialMean);
        Assert.Equal(25.0 / 3, Defaults.InitialStandardDeviation);
        Assert.Equal(25.0 / 6, Defaults.Beta);
        Assert.Equal(25.0 / 300, Defaults.DynamicsFactor);
        Assert.Equal(0.10, Defaults.DrawProbability);
    }

    [Fact]
    public void FreshPlayersWin()
    {
        // Equal newcomers move by the same amount in opposite directions: 25 + 4.39583 and 25 -
        // 4.39583. Both deviations shrink from 8.33333 to 7.17148, since the result tells as much
        // about either player.
        var (winner, loser) = TwoTeamTrueSkillCalculator.CalculateNewRatings(
            Defaults, Defaults.DefaultRating, 1, Defaults.DefaultRating, 2);
        Assert.Equal(29.39583, winner.Mean, 4);
        Assert.Equal(20.60417, loser.Mean, 4);
        Assert.Equal(7.17148, winner.StandardDeviation, 4);
        Assert.Equal(7.17148, loser.StandardDeviation, 4);
    }

    [Fact]
    public void FreshPlayersDraw()
    {
        var (a, b) = TwoTeamTrueSkillCalculator.CalculateNewRatings(
            Defaults, Defaults.DefaultRating, 1, Defaults.DefaultRating, 1);
        // A draw between equals leaves the means alone but still adds information, so the
        // deviations fall.
        Assert.Equal(25.0, a.Mean, 9);
        Assert.Equal(25.0, b.Mean, 9);
        Assert.Equal(6.45752, a.StandardDeviation, 4);
        Assert.Equal(6.45752, b.StandardDeviation, 4);
    }

    [Theory]
    [InlineData(25, 8.333, 25, 8.333, 1, 2)]
    [InlineData(31, 3, 19, 6, 1, 2)]
    [InlineData(31, 3, 19, 6, 2, 1)]
    [InlineData(31, 3, 19, 6, 1, 1)]
    [InlineData(12, 1.5, 40, 7, 1, 1)]
    public void SwappingTheTeamsSwapsTheResults(double mean1, double sd1, double mean2, double sd2, int rank1, int rank2)
    {
        var one = new Rating(mean1, sd1);
        var two = new Rating(mean2, sd2);
        var (a1, a2) = TwoTeamTrueSkillCalculator.CalculateNewRatings(Defaults, one, rank1, two, rank2);
        // Teams and ranks are both swapped, and the results are unpacked in reverse, so b1 still
        // belongs to rating one and b2 to rating two.
        var (b2, b1) = TwoTeamTrueSkillCalculator.CalculateNewRatings(Defaults, two, rank2, one, rank1);
        Assert.Equal(a1.Mean, b1.Mean, 9);
        Assert.Equal(a1.StandardDeviation, b1.StandardDeviation, 9);
        Assert.Equal(a2.Mean, b2.Mean, 9);
        Assert.Equal(a2.StandardDeviation, b2.StandardDeviation, 9);
        // Equal deviations gain and lose the same amount.
        if (sd1 == sd2)
            Assert.Equal(a1.Mean - mean1, mean2 - a2.Mean, 9);
    }

    [Fact]
    public void AnUpsetMovesRatingsMoreThanAnExpectedResult()
    {
        var strong = new Rating(30, 5);
        var weak = new Rating(20, 5);
        var (strongAfterWin, weakAfterLoss) = TwoTeamTrueSkillCalculator.CalculateNewRatings(Defaults, strong, 1, weak, 2);
        var (strongAfterLoss, weakAfterWin) = TwoTeamTrueSkillCalculator.CalculateNewRatings(Defaults, strong, 2, weak, 1);

        double expectedGain = strongAfterWin.Mean - strong.Mean;
        double upsetGain = weakAfterWin.Mean - weak.Mean;
        Assert.True(expectedGain > 0);
        // The weaker player's gain from winning must be more than double what the favourite gains
        // from the expected win.
        Assert.True(upsetGain > 2 * expectedGain, $"upset {upsetGain}, expected {expectedGain}");
        Assert.True(strong.Mean - strongAfterLoss.Mean > strong.Mean - strongAfterWin.Mean);
        Assert.True(weakAfterLoss.Mean < weak.Mean);
        Assert.True(weakAfterWin.StandardDeviation < weak.StandardDeviation);
    }

    [Fact]
    public void ADrawPullsUnequalPlayersTogether()
    {
        var (strong, weak) = TwoTeamTrueSkillCalculator.CalculateNewRatings(
            Defaults, new Rating(30, 5), 1, new Rating(20, 5), 1);
        Assert.True(strong.Mean < 30);
        Assert.True(weak.Mean > 20);
        // Both deviations are 5, so the favourite loses exactly what the other player gains.
        Assert.Equal(30 - strong.Mean, weak.Mean - 20, 9);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void AHugeUpsetStaysFinite(int rank1, int rank2)
    {
        // The means lie 1000 deviations apart, where normal probabilities underflow to zero and a
        // plain ratio of them could become NaN.
        var (a, b) = TwoTeamTrueSkillCalculator.CalculateNewRatings(
            Defaults, new Rating(0, 0.5), rank1, new Rating(500, 0.5), rank2);
        foreach (var r in new[] { a, b })
        {
            Assert.True(double.IsFinite(r.Mean) && double.IsFinite(r.StandardDeviation), r.ToString());
            // The limit sits a little above 0.5 because the dynamics factor adds variance before
            // the update: sqrt(0.5² + (25/300)²) is about 0.507.
            Assert.InRange(r.StandardDeviation, 0, 0.51);
        }
        // Only a win by the weaker side has to move the means; for the expected result and the
        // draw, finite values are enough.
        if (rank1 < rank2)
            Assert.True(a.Mean > 0 && b.Mean < 500);
    }

    [Fact]
    public void TeamsOfTwoAddTheirPerformances()
    {
        var fresh = Defaults.DefaultRating;
        var (winners, losers) = TwoTeamTrueSkillCalculator.CalculateNewRatings(
            Defaults, [fresh, fresh], 1, [fresh, fresh], 2);
        var (oneWinner, _) = TwoTeamTrueSkillCalculator.CalculateNewRatings(Defaults, fresh, 1, fresh, 2);
        // Teammates who start with identical ratings must end with identical ratings.
        Assert.Equal(winners[0], winners[1]);
        Assert.True(winners[0].Mean > 25 && losers[0].Mean < 25);
        // Each player is less to credit for a shared win.
        Assert.True(winners[0].Mean < oneWinner.Mean);
    }

    [Theory]
    [InlineData(30, 5, 1600)]
    [InlineData(25, 5, 1400)]
    [InlineData(20, 6, 1080)]
    [InlineData(29.39583, 7.17148, 1315)]
    [InlineData(0, 8.34, 0)] // -0.8 truncates toward zero, not down to -1
    [InlineData(0, 10, -200)]
    public void DuelRatingFromMeanAndDeviation(double mean, double sd, int expected)
    {
        // The rows fit 1000 + 40 × (mean - 3 × deviation), cut to an integer. For 20 and 6 that is
        // 1000 + 40 × 2 = 1080; for 0 and 10 it is -200, so the rating is not clamped at zero.
        Assert.Equal(expected, new Rating(mean, sd).DuelRating);
        // The float overload must agree with the double one, even where rounding comes close to an
        // integer.
        Assert.Equal(expected, Rating.DuelRatingOf((float)mean, (float)sd));
    }

    [Theory]
    [InlineData(0.5, 0.4795001221869535)]
    [InlineData(1, 0.15729920705028513)]
    [InlineData(2, 0.004677734981047266)]
    [InlineData(3, 2.209049699858544e-05)]
    [InlineData(10, 2.088487583762545e-45)]
    [InlineData(-1, 1.8427007929497148)]
    public void ErfcIsAccurateIntoTheTail(double x, double expected)
    {
        // Compares the ratio, not the difference: at x = 10 the expected value is about 2e-45, so
        // an absolute tolerance would accept plain zero.
        Assert.Equal(1, GaussianMath.Erfc(x) / expected, 11);
    }

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(0.975, 1.959963984540054)]
    [InlineData(0.55, 0.12566134685507402)]
    [InlineData(1e-10, -6.361340902404056)]
    public void InverseCdfUndoesCdf(double p, double x)
    {
        // Expected quantiles are fixed numbers, so an error in Cdf cannot hide one here; 1e-10
        // reaches far into the lower tail.
        Assert.Equal(x, GaussianMath.InverseCdf(p), 10);
    }
}
