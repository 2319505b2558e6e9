namespace Halvorin.Game.Modes.TrueSkill;

/// <summary>
/// TrueSkill for a game between two teams: each team's performance is the sum of its players' performances,
/// the result says which sum was larger (or that they were within the draw margin), and every player's
/// Gaussian skill belief is updated by the truncated-Gaussian corrections.
/// </summary>
public static class TwoTeamTrueSkillCalculator
{
    /// <summary>Two one-player teams. Ranks: lower is better, equal ranks are a draw.</summary>
    public static (Rating Team1, Rating Team2) CalculateNewRatings(GameInfo gameInfo, Rating team1, int team1Rank,
        Rating team2, int team2Rank)
    {
        var (newTeam1, newTeam2) = CalculateNewRatings(gameInfo, [team1], team1Rank, [team2], team2Rank);
        return (newTeam1[0], newTeam2[0]);
    }

    public static (Rating[] Team1, Rating[] Team2) CalculateNewRatings(GameInfo gameInfo,
        IReadOnlyList<Rating> team1, int team1Rank, IReadOnlyList<Rating> team2, int team2Rank)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        if (team1.Count == 0 || team2.Count == 0)
            throw new ArgumentException("Both teams need at least one player.");

        int players = team1.Count + team2.Count;
        double tau2 = gameInfo.DynamicsFactor * gameInfo.DynamicsFactor;
        double beta2 = gameInfo.Beta * gameInfo.Beta;
        double drawMargin = DrawMargin(gameInfo.DrawProbability, gameInfo.Beta, players);

        double c2 = players * beta2;
        foreach (var rating in team1.Concat(team2))
            c2 += rating.StandardDeviation * rating.StandardDeviation + tau2;
        double c = Math.Sqrt(c2);

        bool draw = team1Rank == team2Rank;
        bool team1Won = draw || team1Rank < team2Rank;
        var winners = team1Won ? team1 : team2;
        var losers = team1Won ? team2 : team1;

        double meanDelta = winners.Sum(r => r.Mean) - losers.Sum(r => r.Mean);
        double t = meanDelta / c;
        double epsilon = drawMargin / c;
        double v = draw ? TruncatedGaussian.VDraw(t, epsilon) : TruncatedGaussian.VWin(t, epsilon);
        double w = draw ? TruncatedGaussian.WDraw(t, epsilon) : TruncatedGaussian.WWin(t, epsilon);

        var newWinners = Update(winners, +1, v, w, c, c2, tau2);
        var newLosers = Update(losers, -1, v, w, c, c2, tau2);
        return team1Won ? (newWinners, newLosers) : (newLosers, newWinners);
    }

    /// <summary>The performance gap below which a game counts as a draw, from how often draws happen.</summary>
    internal static double DrawMargin(double drawProbability, double beta, int players) =>
        drawProbability <= 0 ? 0 : GaussianMath.InverseCdf((drawProbability + 1) / 2) * Math.Sqrt(players) * beta;

    private static Rating[] Update(IReadOnlyList<Rating> team, int sign, double v, double w, double c, double c2,
        double tau2)
    {
        var updated = new Rating[team.Count];
        for (int i = 0; i < team.Count; i++)
        {
            double variance = team[i].StandardDeviation * team[i].StandardDeviation + tau2;
            double mean = team[i].Mean + sign * variance / c * v;
            double newVariance = variance * (1 - variance / c2 * w);
            updated[i] = new Rating(mean, Math.Sqrt(newVariance));
        }
        return updated;
    }
}
