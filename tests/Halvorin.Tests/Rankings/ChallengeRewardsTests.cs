/*
 * Leaderboard places are turned into a percentage, then into a tier index for survival or duel,
 * where -1 means no reward. The second test checks that the reward strings parse and that each
 * tier has one.
 */
using Halvorin.Game.Online;

namespace Halvorin.Tests.Rankings;

public sealed class ChallengeRewardsTests
{
    [Theory]
    [InlineData(1000, 3, 0, 0, 0)]
    [InlineData(1000, 60, 6, 2, 2)]
    [InlineData(1000, 120, 12, 3, 2)]
    [InlineData(1000, 900, 90, -1, -1)]
    [InlineData(1000, 805, 81, -1, -1)]
    [InlineData(1000, 804, 80, 5, 5)]
    [InlineData(1000, 5000, 100, -1, -1)]
    [InlineData(0, 1, 100, -1, -1)]
    public void Places_become_percentages_and_tiers(int total, int ranking, int percentage, int survivalTier, int duelTier)
    {
        // The share is rounded to the nearest whole: 805 of 1000 is 80.5 and becomes 81, past the
        // last tier, while 804 becomes 80 and still earns tier 5. Places beyond the total, or a
        // total of 0, count as 100.
        int p = ChallengeRewards.Percentage(total, ranking);
        Assert.Equal(percentage, p);
        Assert.Equal(survivalTier, ChallengeRewards.Tier(p, isNormal: true));
        Assert.Equal(duelTier, ChallengeRewards.Tier(p, isNormal: false));
    }

    [Fact]
    public void Every_reward_is_a_kind_and_an_amount_the_reward_popup_can_pay()
    {
        foreach (var reward in ChallengeRewards.DailyRewards.Concat(ChallengeRewards.WeeklyRewards))
        {
            Assert.True(Halvorin.Game.Data.SetupManager.TryParseReward(reward, out int kind, out int amount), reward);
            Assert.InRange(kind, 0, 5);
            Assert.True(amount > 0, reward);
        }
        // A tier index picks a reward, so bounds and rewards must be lengthened together.
        Assert.Equal(ChallengeRewards.SurvivalBounds.Count, ChallengeRewards.DailyRewards.Count);
        Assert.Equal(ChallengeRewards.DuelBounds.Count, ChallengeRewards.WeeklyRewards.Count);
    }
}
