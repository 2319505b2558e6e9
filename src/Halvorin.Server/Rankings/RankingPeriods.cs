namespace Halvorin.Server.Rankings;

/// <summary>
/// Period numbers of the lists: a day runs from 07:00 UTC, a week from Sunday 07:00 UTC; the overall lists have
/// the single period 0. The weeks are the game's own (<see cref="Halvorin.Game.Online.DuelWeek"/>), so both count
/// them alike.
/// </summary>
public static class RankingPeriods
{
    private const long DaySeconds = 86_400;
    private const long ResetSeconds = 7 * 3600;

    public static long Current(RankingBoard board, DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        return board switch
        {
            RankingBoard.DailySurvival => FloorDiv(t - ResetSeconds, DaySeconds),
            RankingBoard.WeeklyDuel => Halvorin.Game.Online.DuelWeek.Of(now),
            _ => 0,
        };
    }

    /// <summary>When a period of a list began (UTC).</summary>
    public static DateTimeOffset Start(RankingBoard board, long period) => board switch
    {
        RankingBoard.DailySurvival => DateTimeOffset.FromUnixTimeSeconds(period * DaySeconds + ResetSeconds),
        RankingBoard.WeeklyDuel => Halvorin.Game.Online.DuelWeek.Start(period),
        _ => DateTimeOffset.UnixEpoch,
    };

    public static bool HasPeriods(RankingBoard board) => board is RankingBoard.DailySurvival or RankingBoard.WeeklyDuel;

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
