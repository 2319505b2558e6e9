namespace Halvorin.Server.Rooms;

/// <summary>The duel's property keys the room service enforces rules on.</summary>
public static class DuelKeys
{
    public const string IsTeam1 = "isTeam1";
    public const string Team1Score = "team1Score";
    public const string Team2Score = "team2Score";

    /// <summary>A player's published multiplier of the opponent's kill points (0, the usual, counts as none).</summary>
    public const string Multiplier = "multiplier";

    public static bool IsScoreKey(string key) => key is Team1Score or Team2Score;

    /// <summary>Which team a score key belongs to: true for team 1.</summary>
    public static bool ScoreKeyTeam(string key) => key == Team1Score;
}
