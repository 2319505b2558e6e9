namespace Halvorin.Net;

/// <summary>
/// The duel's player and room property keys. The game writes and reads them; the room service enforces its rules
/// on the team flag and the two score keys.
/// </summary>
public static class DuelKeys
{
    // Player properties.
    public const string IsTeam1 = "isTeam1";
    public const string IsReady = "isReady";
    public const string Mu = "mu";
    public const string Sigma = "sigma";
    public const string Rating = "rating";
    public const string Mastery = "mastery";
    public const string Multiplier = "multiplier";
    public const string WeaponLevel = "weaponLevel";
    public const string Cape = "cape";
    public const string Skin = "skin";
    public const string VictoryPose = "victoryPose";

    /// <summary>Reserved: never written, skipped when the results dress the opponent.</summary>
    public const string IsDead = "isDead";

    /// <summary>Set by a practice opponent on itself, so the player's screen knows the duel moves no rating.</summary>
    public const string Practice = "practice";

    // Room properties.
    public const string Team1Score = "team1Score";
    public const string Team2Score = "team2Score";

    public static bool IsScoreKey(string key) => key is Team1Score or Team2Score;

    /// <summary>Which team a score key belongs to: true for team 1.</summary>
    public static bool ScoreKeyTeam(string key) => key == Team1Score;

    /// <summary>The score key of a team.</summary>
    public static string ScoreKey(bool team1) => team1 ? Team1Score : Team2Score;
}
