using Halvorin.Game.Modes.TrueSkill;

namespace Halvorin.Server.WebHook;

/// <summary>
/// The one rule that moves duel ratings: ranks from the scores (win 1 and 2, draw 1 and 1), the two-team TrueSkill
/// calculator with its default parameters; both scores 0 move nothing. The game shows its own prediction only
/// until the server says what this gave.
/// </summary>
public static class DuelRating
{
    /// <summary>The two new skills, or null when the duel says nothing (both scores 0).</summary>
    public static (Rating Team1, Rating Team2)? Rate(Rating team1, int score1, Rating team2, int score2)
    {
        if (score1 == 0 && score2 == 0)
            return null;
        int rank1 = score1 >= score2 ? 1 : 2;
        int rank2 = score2 >= score1 ? 1 : 2;
        return TwoTeamTrueSkillCalculator.CalculateNewRatings(GameInfo.Default, team1, rank1, team2, rank2);
    }

    /// <summary>The rating shown for a skill: (mu - 3 sigma) x 40 + 1000, toward zero.</summary>
    public static int Shown(double mu, double sigma) => new Rating(mu, sigma).DuelRating;
}
