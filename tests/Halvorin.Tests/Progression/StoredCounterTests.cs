/*
 * Persistent counters are pushed one step past int.MaxValue to show that they stay put or restart,
 * and never turn negative. Each theory row names a preference key and the value expected after one
 * more count; CountOnceMoreAtTheLimit picks the game call that raises that key. A counter added to
 * the rows also needs a case in its switch, or nothing is counted.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Monetization;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Progression;

public class StoredCounterTests
{
    public static TheoryData<string, int> Counters => new()
    {
        { LogEventController.COUNT_NUMBER_GAMEPLAYED, int.MaxValue },
        { "duelWinCount", int.MaxValue },
        { "consecutiveDuelWins", int.MaxValue },
        { "consecutiveDuelLosses", int.MaxValue },
        // Far past the tenth game over: the review panel is offered and the count starts over.
        { "reviewShowCount", 0 },
    };

    /// <summary>Stores the count at its limit, counts once more and answers what is stored after.</summary>
    private static int CountOnceMoreAtTheLimit(string key)
    {
        PlayerPrefs.SetInt(key, int.MaxValue);
        switch (key)
        {
            case LogEventController.COUNT_NUMBER_GAMEPLAYED:
                LogEventController.LogEventPlayGame();
                break;
            case "duelWinCount":
            case "consecutiveDuelWins":
                // These counts are also held in static fields, so the field is set to the limit
                // along with the stored value.
                SetupManager.duelWinCount = SetupManager.consecutiveDuelWins = int.MaxValue;
                DuelRecord.Count(1);
                break;
            case "consecutiveDuelLosses":
                SetupManager.consecutiveDuelLosses = int.MaxValue;
                DuelRecord.Count(-1);
                break;
            case "reviewShowCount":
                SetupManager.reviewState = 0;
                SetupManager.reviewShowCount = int.MaxValue;
                SetupManager.CheckReviewRewardWin();
                break;
        }
        // The default of -1 keeps a missing key apart from the 0 expected of reviewShowCount.
        return PlayerPrefs.GetInt(key, -1);
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void ACountStoredAtItsLimitStaysThereInsteadOfWrappingNegative(string key, int storedAfter)
    {
        using var game = new TestGame();
        Assert.Equal(storedAfter, CountOnceMoreAtTheLimit(key));
    }
}
