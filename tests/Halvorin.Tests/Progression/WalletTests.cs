/*
 * Balance rules of the wallet and the catalog counters are checked here: credits stop at
 * int.MaxValue, purchases need the full price, and souls reach the store only on SaveSouls or a
 * purchase. Boot writes the starting balance to both wallet and store, so a difference between the
 * two afterwards shows what has not been saved yet. Saving souls also drives the soul
 * achievements, which the last test follows.
 */
using Halvorin.Engine;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.Progression;

public class WalletTests
{
    [Fact]
    public void SoulGainDoublesAndWaitsForTheSave()
    {
        using var game = Boot(souls: 100);
        var wallet = EconomyManager.GetInstance();
        Assert.Equal(14, wallet.GainSoul(7));
        Assert.Equal(114, wallet.souls);
        Assert.Equal(100, game.Host.Store.GetInt("souls", 0));
        wallet.SaveSouls();
        Assert.Equal(114, game.Host.Store.GetInt("souls", 0));
        // GainSoul and SaveSouls must act on one shared wallet, or an unsaved gain would be lost
        // between callers.
        Assert.Same(wallet, EconomyManager.GetInstance());
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(5, -3, 2)]
    public void JadeCreditsStopAtTheLimit(int balance, int credit, int expected)
    {
        // The first row passes the limit by one and the third lands on it exactly. A negative
        // credit is applied as a deduction, 5 - 3 = 2.
        using var game = Boot(jades: balance);
        EconomyManager.GetInstance().GainJade(credit);
        Assert.Equal(expected, EconomyManager.GetInstance().jades);
        Assert.Equal(expected, game.Host.Store.GetInt("jades", 0));
    }

    [Theory]
    [InlineData(int.MaxValue - 6, 3, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 3, int.MaxValue)]
    [InlineData(1000, 3, 1006)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    public void SoulCreditsStopAtTheLimit(int balance, int amount, int expected)
    {
        // Doubling comes before the limit: from int.MaxValue - 6 a gain of 3 adds 6 and fits
        // exactly, from - 5 it is one too many. In the last row the doubling alone would overflow.
        using var game = Boot(souls: balance);
        var wallet = EconomyManager.GetInstance();
        wallet.GainSoul(amount);
        Assert.Equal(expected, wallet.souls);
        Assert.True(wallet.souls > 0);
    }

    [Theory]
    [InlineData(100, 340, 680, 780)]
    [InlineData(0, 500, 1000, 1000)]
    [InlineData(int.MaxValue - 5, 340, 680, int.MaxValue)]
    public void ARewardsSoulsAreCreditedTwiceAndWaitForTheSave(int balance, int amount, int credited, int expected)
    {
        using var game = Boot(souls: balance);
        var wallet = EconomyManager.GetInstance();
        // The return value is the doubled amount even when the balance is capped: the third row
        // answers 680 although only 5 souls fit.
        Assert.Equal(credited, wallet.GainSoul(amount));
        Assert.Equal(expected, wallet.souls);
        Assert.Equal(balance, game.Host.Store.GetInt("souls", 0));
    }

    [Fact]
    public void StoneAndPackCountsStopAtTheLimit()
    {
        using var game = Boot();
        var stone = Catalog.packItems[5];
        // The first gain stops one short of the limit, so the second has to be cut from 20 to 1.
        stone.Gain(int.MaxValue - 1);
        stone.Gain(20);
        Catalog.packs[1].Gain(int.MaxValue);
        Catalog.packs[1].Gain(1);
        Assert.Equal(int.MaxValue, game.Host.Store.GetInt("updatedPackItem5", 0));
        Assert.Equal(int.MaxValue, game.Host.Store.GetInt("packAmount1", 0));
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 501, false, 500)]
    [InlineData(500, 0, true, 500)]
    public void SpendingIsRefusedOnAShortfall(int balance, int price, bool paid, int left)
    {
        using var game = Boot(jades: balance, souls: balance);
        var wallet = EconomyManager.GetInstance();
        // Jades and souls have separate balances, so both purchases can succeed at the same price.
        // A price equal to the balance is paid and leaves 0.
        Assert.Equal(paid, wallet.TryBuyWithJade(price));
        Assert.Equal(paid, wallet.TryBuyWithSoul(price));
        Assert.Equal(left, game.Host.Store.GetInt("jades", 0));
        Assert.Equal(left, wallet.souls);
        // The -1 default makes a missing key fail, where 0 would pass for an emptied balance.
        if (paid)
            Assert.Equal(left, game.Host.Store.GetInt("souls", -1));
    }

    [Fact]
    public void SavingSoulsCompletesOnlyTheHighestThresholdPassed()
    {
        using var game = Boot();
        var wallet = EconomyManager.GetInstance();
        var thresholds = Catalog.achievementCategories[1].achievements;
        wallet.souls = thresholds[0].amount; // equal is not above
        wallet.SaveSouls();
        Assert.DoesNotContain(thresholds, a => a.achieved);

        wallet.souls = thresholds[2].amount + 1;
        wallet.SaveSouls();
        // With the balance one above threshold 2, the walk from the top stops at the first one
        // passed, leaving 0 and 1 unachieved.
        Assert.Equal(new[] { 2 }, thresholds.Where(a => a.achieved).Select(a => a.index));
        Assert.True(Stored(1, 2));

        // A lower threshold jumped over is not reached by the backward walk while the balance stays above the next.
        wallet.souls = thresholds[2].amount + 500;
        wallet.SaveSouls();
        Assert.False(thresholds[0].achieved || thresholds[1].achieved);
    }
}
