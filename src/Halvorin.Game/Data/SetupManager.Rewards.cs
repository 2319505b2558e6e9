using Halvorin.Engine;

namespace Halvorin.Game.Data;

// Survival mastery and the chance-based win reward.
public sealed partial class SetupManager
{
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
