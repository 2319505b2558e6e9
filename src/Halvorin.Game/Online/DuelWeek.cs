using Halvorin.Engine;

namespace Halvorin.Game.Online;

/// <summary>
/// The weeks of the duel list: each runs from Sunday 07:00 UTC. The ranking service numbers its weekly periods by
/// this, and the game by the same rule.
/// </summary>
public static class DuelWeek
{
    private const long DaySeconds = 86_400;
    private const long WeekSeconds = 7 * DaySeconds;
    private const long ResetSeconds = 7 * 3600;

    // 1970-01-01 was a Thursday: the first Sunday is three days later.
    private const long FirstSundaySeconds = 3 * DaySeconds;

    /// <summary>The number of the week <paramref name="utc"/> falls in.</summary>
    public static long Of(DateTimeOffset utc)
    {
        long t = utc.ToUnixTimeSeconds() - FirstSundaySeconds - ResetSeconds;
        return t >= 0 ? t / WeekSeconds : -((-t + WeekSeconds - 1) / WeekSeconds);
    }

    /// <summary>When week <paramref name="week"/> began (UTC).</summary>
    public static DateTimeOffset Start(long week) =>
        DateTimeOffset.FromUnixTimeSeconds(week * WeekSeconds + FirstSundaySeconds + ResetSeconds);

    /// <summary>This week by the running world's clock (a <see cref="TimeProvider"/> set in the world, else the system's).</summary>
    public static long Current() => Of((GameWorld.Current?.Get<TimeProvider>() ?? TimeProvider.System).GetUtcNow());
}
