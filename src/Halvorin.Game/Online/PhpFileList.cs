/*
 * Turns one base address into the full request addresses, which the constructor computes once and
 * nothing changes afterwards. HttpManager creates an instance for each request, after the server's
 * address is known, and reads a property or calls ListUrl on it. The query is appended by that
 * caller, so the addresses here end at the path.
 */
namespace Halvorin.Game.Online;

/// <summary>The ranking service's addresses, built from the configured server's base address.</summary>
public sealed class PhpFileList
{
    public const string DailyPath = "/rankings/daily";
    public const string WeeklyPath = "/rankings/weekly";
    public const string NormalOverallPath = "/rankings/overall/survival";
    public const string DuelOverallPath = "/rankings/overall/duel";
    public const string PlayerDataPath = "/rankings/player";
    public const string ScorePath = "/rankings/score";
    public const string DuelWinPath = "/rankings/duelwin";
    public const string AuthenticationPath = "/rankings/auth";

    public PhpFileList(string baseUrl)
    {
        // The paths begin with a slash, so a base ending in "/" would otherwise give
        // "//rankings/daily".
        string root = baseUrl.TrimEnd('/');
        getDailyLeaderboardDataUrl = root + DailyPath;
        getWeeklyLeaderboardDataUrl = root + WeeklyPath;
        getNormalOverallLeaderboardDataUrl = root + NormalOverallPath;
        getDuelOverallLeaderboardDataUrl = root + DuelOverallPath;
        getPlayerDataUrl = root + PlayerDataPath;
        dailyScorePostUrl = root + ScorePath;
        duelWinPostUrl = root + DuelWinPath;
        authenticationUrl = root + AuthenticationPath;
    }

    public string getDailyLeaderboardDataUrl { get; }
    public string getWeeklyLeaderboardDataUrl { get; }
    public string getNormalOverallLeaderboardDataUrl { get; }
    public string getDuelOverallLeaderboardDataUrl { get; }
    public string getPlayerDataUrl { get; }
    public string dailyScorePostUrl { get; }
    public string duelWinPostUrl { get; }
    public string authenticationUrl { get; }

    /// <summary>
    /// Survival lists are daily and duel lists weekly unless isOverall is set; the last arm is
    /// reached only by (false, true).
    /// </summary>
    public string ListUrl(bool isNormal, bool isOverall) => (isNormal, isOverall) switch
    {
        (true, false) => getDailyLeaderboardDataUrl,
        (false, false) => getWeeklyLeaderboardDataUrl,
        (true, true) => getNormalOverallLeaderboardDataUrl,
        _ => getDuelOverallLeaderboardDataUrl,
    };
}
