/*
 * Checks where ranking periods begin and end: days turn at 07:00 UTC and weeks on Sunday at 07:00
 * UTC. Pairs of instants around a reset are compared by period number, and Start must lead back
 * from a number to the reset that opened it.
 */
using Halvorin.Server.Rankings;

namespace Halvorin.Tests.Rankings;

public sealed class RankingPeriodsTests
{
    [Theory]
    // 2026-12-27 is a Sunday.
    [InlineData("2026-12-30T06:59:59Z", "2026-12-30T07:00:00Z", true)] // the daily reset
    [InlineData("2026-12-30T07:00:00Z", "2026-12-31T06:59:59Z", false)]
    [InlineData("2026-12-29T23:59:59Z", "2026-12-30T00:00:01Z", false)] // midnight is no reset
    public void The_day_turns_at_seven_utc(string before, string after, bool turns)
    {
        // Only equality is compared, so the tests do not depend on how periods are numbered.
        long a = RankingPeriods.Current(RankingBoard.DailySurvival, DateTimeOffset.Parse(before));
        long b = RankingPeriods.Current(RankingBoard.DailySurvival, DateTimeOffset.Parse(after));
        Assert.Equal(turns, a != b);
    }

    [Theory]
    [InlineData("2026-12-27T06:59:59Z", "2026-12-27T07:00:00Z", true)] // Sunday 07:00
    [InlineData("2026-12-27T07:00:00Z", "2027-01-03T06:59:59Z", false)] // the whole week after it
    [InlineData("2026-12-28T06:59:59Z", "2026-12-28T07:00:00Z", false)] // Monday 07:00 is only a day
    public void The_week_turns_on_sunday_at_seven_utc(string before, string after, bool turns)
    {
        long a = RankingPeriods.Current(RankingBoard.WeeklyDuel, DateTimeOffset.Parse(before));
        long b = RankingPeriods.Current(RankingBoard.WeeklyDuel, DateTimeOffset.Parse(after));
        Assert.Equal(turns, a != b);
    }

    /// <summary>
    /// The last row lies before 1970, where an offset from the epoch is negative and must be
    /// rounded down. 03:00 on the 31st is 28 hours before the 07:00 reset of 1 January, or -1.17
    /// days: rounding down gives -2, the reset on the 30th, while cutting to -1 would give a start
    /// later than the instant itself.
    /// </summary>
    [Theory]
    [InlineData(RankingBoard.DailySurvival, "2026-12-30T12:00:00Z", "2026-12-30T07:00:00Z")]
    [InlineData(RankingBoard.WeeklyDuel, "2026-12-30T12:00:00Z", "2026-12-27T07:00:00Z")]
    [InlineData(RankingBoard.DailySurvival, "1969-12-31T03:00:00Z", "1969-12-30T07:00:00Z")]
    public void A_period_starts_at_its_last_reset(RankingBoard board, string now, string start)
    {
        long period = RankingPeriods.Current(board, DateTimeOffset.Parse(now));
        Assert.Equal(DateTimeOffset.Parse(start), RankingPeriods.Start(board, period));
    }
}
