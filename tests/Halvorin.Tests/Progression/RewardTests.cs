/*
 * Reward payment is driven here through the real popup of a booted game, then checked in the
 * wallet, the store and the card packs. One path calls SetReward directly with a kind and an
 * amount; the other puts "kind;amount" strings into SetupManager and lets CheckForRewards open the
 * popup, after which each Close brings up the next pending reward. SetupManager and the popup
 * instance are static, so each test boots its own game before touching them. Tests that cover a
 * restart boot twice on the same folder.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.Progression;

public class RewardTests
{
    /// <summary>
    /// The last column is the index of the pack that grows, with -1 for none; souls and jades are
    /// the balances expected from a start at zero.
    /// </summary>
    [Theory]
    // A souls challenge shows its amount and the wallet credits twice it.
    [InlineData(false, 0, 500, "500", 1000, 0, -1)]
    [InlineData(true, 0, 7, "7", 14, 0, -1)]
    [InlineData(true, 1, 40, "40", 0, 40, -1)]
    [InlineData(true, 4, 1, "", 0, 0, 2)]
    [InlineData(false, 3, 2, "2", 0, 0, 1)]
    [InlineData(false, 100, 1, "", 0, 0, 2)]
    [InlineData(false, 101, 0, "", 0, 0, 0)]
    [InlineData(true, 102, 0, "321", 0, 0, -1)]
    [InlineData(false, 999, 0, "5000", 0, 5000, -1)]
    [InlineData(false, 7, 50, "", 0, 0, -1)]
    public void EveryKindPaysAsTabled(bool daily, int kind, int amount, string amountLabel, int souls, int jades, int pack)
    {
        using var game = Boot();
        // Kind 102 shows this value as its label and credits nothing, so 321 must appear in the
        // popup while the wallet stays at zero.
        SetupManager.doubledSoulAmount = 321;
        var popup = GotRewardPopup.instance!;
        // Kind 7 leaves the amount label alone, so the earlier text is what it is compared with.
        string before = popup.amountText!.Text;
        popup.SetReward(daily, kind, amount);
        var wallet = EconomyManager.GetInstance();
        Assert.Equal(souls, wallet.souls);
        // The store is read as well as the wallet because GainSoul alone does not save; the popup
        // has to.
        Assert.Equal(souls, game.Host.Store.GetInt("souls", 0));
        Assert.Equal(jades, wallet.jades);
        Assert.Equal(jades, game.Host.Store.GetInt("jades", 0));
        for (int p = 0; p < Catalog.packs.Count; p++)
        {
            // Kinds 100 and 101 give exactly one pack whatever the amount: the 101 row passes 0
            // and pack 0 still ends at 1. Kind 3 gives as many packs as its amount.
            int expected = p != pack ? 0 : kind is 100 or 101 ? 1 : amount;
            Assert.Equal(expected, Catalog.packs[p].amount);
        }
        Assert.Equal(kind == 7 ? before : amountLabel, popup.amountText.Text);
        string text = popup.descText!.Text;
        switch (kind)
        {
            // Kinds 7 and 101 match no case, so their description is left unchecked.
            case <= 5:
                Assert.Equal(Translator.TranslateText(daily ? "dailyChallengeReward" : "weeklyChallengeReward"), text);
                break;
            case 100:
                Assert.Equal(Translator.TranslateText("reviewReward"), text);
                break;
            case 102:
                Assert.Equal("+ " + Translator.TranslateText("souls"), text);
                break;
            case 999:
                Assert.Equal(GotRewardPopup.WelcomeCompensationText, text);
                break;
        }
    }

    [Fact]
    public void PendingRewardsShowOneAfterAnotherEachPaidOnceAlsoAcrossARestart()
    {
        using var folder = new TempFolder();
        using (var game = Boot(folder.Path))
        {
            SetupManager.PressedReviewButton();
            SetupManager.weeklyRewardString = "3;2";
            SetupManager.dailyRewardString = "0;500";
            var popup = GotRewardPopup.instance!;
            var wallet = EconomyManager.GetInstance();

            SetupManager.CheckForRewards();
            Assert.True(popup.isOpen);
            Assert.Equal(Translator.TranslateText("reviewReward"), popup.descText!.Text);
            Assert.Equal(1, Catalog.packs[2].amount);
            game.Host.StepFrames(20);

            // No frame is stepped between Close and the asserts, so the next reward must open
            // within the Close call itself.
            popup.Close();
            Assert.True(popup.isOpen);
            Assert.Equal(Translator.TranslateText("weeklyChallengeReward"), popup.descText.Text);
            Assert.Equal(2, Catalog.packs[1].amount);
            // The daily souls are still unpaid here: a reward is credited when it is shown, not
            // when the queue is first read.
            Assert.Equal(0, wallet.souls);

            popup.Close();
            Assert.True(popup.isOpen);
            Assert.Equal(Translator.TranslateText("dailyChallengeReward"), popup.descText.Text);
            Assert.Equal("500", popup.amountText!.Text);
            Assert.Equal(1000, wallet.souls);

            popup.Close();
            Assert.False(popup.isOpen);
            // isOpen drops at once, while the object gets half a second to become inactive.
            game.Host.Run(0.5f);
            Assert.False(popup.GameObject.ActiveSelf);
            SetupManager.CheckForRewards();
            Assert.False(popup.isOpen);
        }

        using var again = Boot(folder.Path);
        SetupManager.CheckForRewards();
        Assert.False(GotRewardPopup.instance!.isOpen);
        Assert.Equal(1000, EconomyManager.GetInstance().souls);
        // Pack 1 holds the two from "3;2" and pack 2 the one from the review; a second payment
        // after the restart would raise them.
        Assert.Equal(new[] { 0, 2, 1, 0 }, Catalog.packs.Select(p => p.amount));
        Assert.Equal(2, SetupManager.reviewState);
    }

    [Fact]
    public void WelcomeCompensationOnTheRealPopupIsPaidOnce()
    {
        using var folder = new TempFolder();
        // The unbooted game only writes a played tutorial into the profile, and is disposed before
        // the next boot opens the same folder.
        using (var seed = new TestGame(folder.Path, boot: false, desktop: true))
            seed.Host.Store.SetInt("tutorial1Played", 1);
        using (var first = Boot(folder.Path))
        {
            Assert.True(GotRewardPopup.instance!.isOpen);
            Assert.Equal(5000, first.Host.Store.GetInt("jades", 0));
            first.Host.StepFrames(30); // the main menu is up and the popup is still there
            Assert.True(GotRewardPopup.instance.GameObject.ActiveInHierarchy);
        }
        using var second = Boot(folder.Path);
        Assert.False(GotRewardPopup.instance!.isOpen);
        Assert.Equal(5000, EconomyManager.GetInstance().jades);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1;2;3")]
    [InlineData("1;")]
    [InlineData("0x1;5")]
    [InlineData("1.5;2")]
    public void AMalformedRewardIsDroppedAndTheNextOneShows(string bad)
    {
        using var game = Boot();
        using var log = new LogCapture();
        SetupManager.weeklyRewardString = bad;
        SetupManager.dailyRewardString = "1;30";
        SetupManager.CheckForRewards();
        Assert.Single(log.Lines, l => l.Contains(bad) && l.StartsWith("Rewards:"));
        Assert.Equal(30, EconomyManager.GetInstance().jades);
        Assert.Equal("30", GotRewardPopup.instance!.amountText!.Text);
        // The rejected string is cleared too, so it is not parsed and logged again at the next
        // check.
        Assert.Null(SetupManager.weeklyRewardString);
        Assert.Null(SetupManager.dailyRewardString);
    }
}
