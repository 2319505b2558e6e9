using System.Collections.ObjectModel;

namespace Halvorin.Game.Online;

/// <summary>
/// The challenge reward tiers of the two current-period lists: where a player stands in percent of the list and
/// what each tier pays when the period closes. The screen and the ranking service read the same table.
/// </summary>
public static class ChallengeRewards
{
    /// <summary>Upper percentage bound of each daily survival tier, best tier first.</summary>
    public static IReadOnlyList<int> SurvivalBounds { get; } = new ReadOnlyCollection<int>([1, 5, 10, 20, 50, 80]);

    /// <summary>Upper percentage bound of each weekly duel tier, best tier first.</summary>
    public static IReadOnlyList<int> DuelBounds { get; } = new ReadOnlyCollection<int>([1, 5, 15, 30, 50, 80]);

    /// <summary>Reward strings ("kind;amount") of the daily survival tiers: jades, then souls.</summary>
    public static IReadOnlyList<string> DailyRewards { get; } = new ReadOnlyCollection<string>(["1;30", "1;15", "1;8", "0;3000", "0;1500", "0;600"]);

    /// <summary>Reward strings of the weekly duel tiers: packs for the best, then jades and souls.</summary>
    public static IReadOnlyList<string> WeeklyRewards { get; } = new ReadOnlyCollection<string>(["5;1", "4;1", "3;1", "2;2", "1;20", "0;2000"]);

    /// <summary>How far down the list a place is, in whole percent rounded half up, at most 100.</summary>
    public static int Percentage(int totalNumber, int ranking)
    {
        if (totalNumber <= 0)
            return 100;
        float x = (float)ranking / totalNumber * 100f + 0.5f;
        return Math.Min((int)x, 100);
    }

    /// <summary>The first tier whose bound the percentage does not exceed; -1 past the last bound.</summary>
    public static int Tier(int percentage, bool isNormal)
    {
        var bounds = isNormal ? SurvivalBounds : DuelBounds;
        for (int i = 0; i < bounds.Count; i++)
        {
            if (percentage <= bounds[i])
                return i;
        }
        return -1;
    }

    /// <summary>The reward string a closed period pays for a place, or null when the place earns nothing.</summary>
    public static string? RewardFor(int totalNumber, int ranking, bool isNormal)
    {
        int tier = Tier(Percentage(totalNumber, ranking), isNormal);
        if (tier < 0)
            return null;
        return (isNormal ? DailyRewards : WeeklyRewards)[tier];
    }
}
