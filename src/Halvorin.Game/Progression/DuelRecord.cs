/*
 * Updates the duel counters kept in SetupManager, completes the matching duel achievements and
 * writes the counters to PlayerPrefs. It must run once per duel, because each call moves the
 * counters.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>The profile's duel record: wins and streaks, counted after every duel, and the duel achievements they complete.</summary>
public static class DuelRecord
{
    /// <summary>After a duel in which someone scored: 1 win, -1 loss, 0 draw.</summary>
    public static void Count(int result)
    {
        const int g = AchievementRules.DuelsGroup;
        if (result == 1)
        {
            AchievementRules.Complete(g, 0);
            SetupManager.duelWinCount = Saturating.Add(SetupManager.duelWinCount, 1);
            // Only the highest step reached is asked for: win 50 completes position 4, and wins 51
            // to 99 ask for it again without effect.
            if (SetupManager.duelWinCount >= 100)
                AchievementRules.Complete(g, 5);
            else if (SetupManager.duelWinCount >= 50)
                AchievementRules.Complete(g, 4);
            else if (SetupManager.duelWinCount >= 25)
                AchievementRules.Complete(g, 3);
            else if (SetupManager.duelWinCount >= 10)
                AchievementRules.Complete(g, 2);
            else if (SetupManager.duelWinCount >= 5)
                AchievementRules.Complete(g, 1);
            else if (SetupManager.consecutiveDuelLosses >= 3)
                AchievementRules.Complete(g, 6); // a win after a losing streak

            // Raised before the comparison, so the third win in a row already reads 3.
            SetupManager.consecutiveDuelWins = Saturating.Add(SetupManager.consecutiveDuelWins, 1);
            if (SetupManager.consecutiveDuelWins >= 10)
                AchievementRules.Complete(g, 9);
            else if (SetupManager.consecutiveDuelWins >= 5)
                AchievementRules.Complete(g, 8);
            else if (SetupManager.consecutiveDuelWins >= 3)
                AchievementRules.Complete(g, 7);

            // Cleared only after the chain above has read the losing streak that this win ends.
            SetupManager.consecutiveDuelLosses = 0;
            // Saved only here because the total changes only on a win; both streaks can change on
            // any result.
            PlayerPrefs.SetInt("duelWinCount", SetupManager.duelWinCount);
        }
        else
        {
            SetupManager.consecutiveDuelWins = 0;
            // A draw ends both streaks: after two losses, a draw sets the losses to 0 and not 3.
            SetupManager.consecutiveDuelLosses = result == -1 ? Saturating.Add(SetupManager.consecutiveDuelLosses, 1) : 0;
        }
        PlayerPrefs.SetInt("consecutiveDuelWins", SetupManager.consecutiveDuelWins);
        PlayerPrefs.SetInt("consecutiveDuelLosses", SetupManager.consecutiveDuelLosses);
    }
}
