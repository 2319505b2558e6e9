using Halvorin.Engine;

namespace Halvorin.Game.Online;

/// <summary>
/// Practice duels stay off the ranking lists; the profile remembers the week of the last one, so the rankings can
/// tell a player who has only practised why the list does not hold them.
/// </summary>
public static class PracticeDuels
{
    public const string WeekKey = "practiceDuelWeek";

    public const string NotRankedText = "practiceNotRanked";

    public static void Record() => PlayerPrefs.SetInt(WeekKey, (int)DuelWeek.Current());

    /// <summary>Whether a practice duel was fought in the current week of the duel list.</summary>
    public static bool FoughtThisWeek() => PlayerPrefs.HasKey(WeekKey) && PlayerPrefs.GetInt(WeekKey, 0) == DuelWeek.Current();
}
