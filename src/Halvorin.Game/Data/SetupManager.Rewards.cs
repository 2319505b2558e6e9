using Halvorin.Engine;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Data;

// Duel streaks, survival mastery and the chance-based win reward.
public sealed partial class SetupManager
{
    /// <summary>After a duel in which someone scored: 1 win, -1 loss, 0 draw.</summary>
    public static void DuelResult(int result)
    {
        const int g = AchievementRules.DuelsGroup;
        if (result == 1)
        {
            AchievementRules.Complete(g, 0);
            duelWinCount = Saturating.Add(duelWinCount, 1);
            if (duelWinCount >= 100)
                AchievementRules.Complete(g, 5);
            else if (duelWinCount >= 50)
                AchievementRules.Complete(g, 4);
            else if (duelWinCount >= 25)
                AchievementRules.Complete(g, 3);
            else if (duelWinCount >= 10)
                AchievementRules.Complete(g, 2);
            else if (duelWinCount >= 5)
                AchievementRules.Complete(g, 1);
            else if (consecutiveDuelLosses >= 3)
                AchievementRules.Complete(g, 6); // a win after a losing streak

            consecutiveDuelWins = Saturating.Add(consecutiveDuelWins, 1);
            if (consecutiveDuelWins >= 10)
                AchievementRules.Complete(g, 9);
            else if (consecutiveDuelWins >= 5)
                AchievementRules.Complete(g, 8);
            else if (consecutiveDuelWins >= 3)
                AchievementRules.Complete(g, 7);

            consecutiveDuelLosses = 0;
            PlayerPrefs.SetInt("duelWinCount", duelWinCount);
        }
        else
        {
            consecutiveDuelWins = 0;
            consecutiveDuelLosses = result == -1 ? Saturating.Add(consecutiveDuelLosses, 1) : 0;
        }
        PlayerPrefs.SetInt("consecutiveDuelWins", consecutiveDuelWins);
        PlayerPrefs.SetInt("consecutiveDuelLosses", consecutiveDuelLosses);
    }

    /// <summary>At survival game over, with the number of waves reached.</summary>
    public static void UpdateMastery(int lastLevel)
    {
        int m = mastery;
        int x = lastLevel - 1;
        int next;
        if ((float)x < m * 1.5f)
            next = m - 1;
        else
            next = x > 2 * m ? m + 1 : m;
        if (next == m)
            return;
        mastery = next;
        PlayerPrefs.SetInt("mastery", mastery);
    }

    /// <summary>Rolls the win reward: 6 in 100, plus the equipped bracelet's first stat.</summary>
    public static bool DidWinReward()
    {
        int bonus = 0;
        if (data != null && data.itemCategories.Count > 2 && data.itemCategories[2].equippedItem is { } bracelet)
            bonus = bracelet.GetStat(0);
        int r = GameRandom.Range(0, 100);
        return r <= bonus + 5;
    }
}
