/*
 * Checks what completes an achievement, what is stored, and what the banner and the achievements
 * panel then show. A test boots a game through the fixture, acts through AchievementRules,
 * ItemShop, DuelRecord or SetupManager, then reads the result from Catalog, the game's store or
 * the UI. Nearly all of that state is reached through static members, so Boot has to come first
 * and the game is disposed when the test ends. Achievements are addressed as a category and a
 * position within it, so reordering the catalog breaks these tests.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.Progression;

public class AchievementTests
{
    [Fact]
    public void CompletingStoresOnceAndAnnouncesWithTranslatedTexts()
    {
        // The first text check uses a literal English sentence as well as the translator, so it
        // also pins the number filled into the description.
        using var game = Boot();
        var banner = AchievementManager.instance!.popup!;
        AchievementRules.Complete(Achievement(1, 2));
        Assert.True(Stored(1, 2));
        Assert.True(banner.isOpen);
        Assert.Equal(Translator.TranslateText("achievementsoulssouls25000Title"), banner.title!.Text);
        Assert.Equal("Hold more than 25000 souls.", banner.description!.Text);

        // The banner is still open from the first completion. The second must replace its texts at
        // once, as no frame runs in between.
        AchievementRules.Complete(Achievement(6, 3));
        Assert.Equal(Translator.TranslateText("achievementduelswins25Description"), banner.description.Text);

        // The half second beyond the duration leaves time for closing, after which the object must
        // be inactive and not merely marked closed.
        game.Host.Run(AchievementManager.instance.duration + 0.5f);
        Assert.False(banner.isOpen);
        Assert.False(banner.GameObject.ActiveSelf);
        AchievementRules.Complete(Achievement(6, 3)); // already achieved: no popup
        Assert.False(banner.isOpen);
    }

    [Fact]
    public void TheBannerSlidesInWithoutTakingTouches()
    {
        // One frame runs before the start height is read, so the slide is already under way. After
        // 0.3 seconds the banner must be lower and rest at 0, within 0.01.
        using var game = Boot();
        var banner = AchievementManager.instance!.popup!;
        AchievementRules.Complete(Achievement(0, 0));
        game.Host.StepFrames(1);
        float start = banner.Transform.LocalPosition.Y;
        game.Host.Run(0.3f);
        Assert.True(start > banner.Transform.LocalPosition.Y);
        Assert.Equal(0, banner.Transform.LocalPosition.Y, 0.01f);
        // The rectangle's centre is in local coordinates, so it goes through the matrix before the
        // raycast. The loop then climbs the parents, because a hit on a child such as the title
        // would also mean that the banner took the touch.
        var rect = UiLayout.Resolve(banner.GameObject);
        var centre = Vector2.Transform(rect.LocalRect.Center, rect.Matrix);
        // Touches pass through the banner to whatever lies under it.
        for (var hit = UiEventSystem.Current!.Raycast(centre); hit != null; hit = hit.Parent)
            Assert.NotSame(banner.GameObject, hit);
    }

    [Fact]
    public void AWeaponBoughtFromTier2ShowsOnlyTheLastCompletion()
    {
        // Tier lists count from zero, so tier[1][2] is a tier 2 weapon. The one call completes
        // positions 0 and 5, and the later completion's text is the one left on the banner. The
        // storage key is spelled out here rather than built by a helper, which pins the saved
        // format.
        using var game = Boot();
        var weapon = Catalog.itemCategories[0].tier[1][2];
        ItemShop.Own(weapon);
        Assert.Equal(1, game.Host.Store.GetInt("itemPurchaseState" + "weapons" + weapon.id, 0));
        Assert.True(Achievement(2, 0).achieved && Achievement(2, 5).achieved);
        Assert.False(Achievement(2, 6).achieved || Achievement(2, 7).achieved);
        Assert.Equal(Translator.TranslateText("achievementweaponstier2WeaponTitle"), AchievementManager.instance!.popup!.title!.Text);
    }

    [Fact]
    public void CapesCountTowardsTheirThresholdsIncludingTheFreeOne()
    {
        // Position 0 is the free cape, so the first loop brings the count to four, one short. The
        // fifth completes the first threshold, ten complete the second and the full set the third.
        using var game = Boot();
        var capes = Catalog.itemCategories[3].items;
        for (int i = 1; i < 4; i++)
            ItemShop.Own(capes[i]);
        Assert.False(Achievement(5, 0).achieved);
        ItemShop.Own(capes[4]); // five owned with the free cape
        Assert.True(Achievement(5, 0).achieved);
        for (int i = 5; i < 10; i++)
            ItemShop.Own(capes[i]);
        Assert.True(Achievement(5, 1).achieved);
        for (int i = 10; i < capes.Count; i++)
            ItemShop.Own(capes[i]);
        Assert.True(Achievement(5, 2).achieved);
        ItemShop.Own(Catalog.itemCategories[4].items[1]); // skins complete nothing
        Assert.Equal(3, Catalog.achievementCategories[5].achievements.Count(a => a.achieved));
    }

    /// <summary>
    /// Thresholds match exact counts. Starting from 10 wins, five more pass 11 to 15 and complete
    /// position 2, but not position 1, which came at the fifth win in the row above. Position 6
    /// needs a win after exactly three losses: a prior streak of 4 does not give it. A draw (0)
    /// clears both streaks and keeps the win count.
    /// </summary>
    [Theory]
    // result sequence, prior wins, prior streak losses, expected completions (positions in group 6), wins after, streaks after
    [InlineData(new[] { 1 }, 0, 3, new[] { 0, 6 }, 1, 1, 0)]
    [InlineData(new[] { 1 }, 4, 4, new[] { 0, 1 }, 5, 1, 0)]
    [InlineData(new[] { 1, 1, 1 }, 0, 0, new[] { 0, 7 }, 3, 3, 0)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 10, 0, new[] { 0, 2, 7, 8 }, 15, 5, 0)]
    [InlineData(new[] { 1, 1, 0 }, 0, 0, new[] { 0 }, 2, 0, 0)]
    [InlineData(new[] { -1, -1, -1 }, 0, 0, new int[0], 0, 0, 3)]
    public void DuelResultsKeepStreaksAndComplete(int[] results, int priorWins, int priorLosses, int[] completed,
        int winsAfter, int winStreak, int lossStreak)
    {
        using var folder = new TempFolder();
        // The inner block disposes the first game before the second opens the same folder, so the
        // later asserts read what was stored.
        using (var game = Boot(folder.Path))
        {
            SetupManager.duelWinCount = priorWins;
            SetupManager.consecutiveDuelLosses = priorLosses;
            foreach (int r in results)
                DuelRecord.Count(r);
            Assert.Equal(completed, Catalog.achievementCategories[6].achievements.Where(a => a.achieved).Select(a => a.index));
        }
        using var again = new TestGame(folder.Path, desktop: true);
        // The prior count is assigned in memory only. A row without a win would store no count, so
        // it expects 0 after the restart.
        Assert.Equal(winsAfter == priorWins ? 0 : winsAfter, SetupManager.duelWinCount);
        Assert.Equal(winStreak, SetupManager.consecutiveDuelWins);
        Assert.Equal(lossStreak, SetupManager.consecutiveDuelLosses);
    }

    [Fact]
    public void TenConsecutiveWinsCompleteTheLongStreak()
    {
        // The streak starts at 9, so one win reaches 10. Position 8, earned at five in a row,
        // stays open because that count was never passed.
        using var game = Boot();
        SetupManager.consecutiveDuelWins = 9;
        DuelRecord.Count(1);
        Assert.True(Achievement(6, 9).achieved);
        Assert.False(Achievement(6, 8).achieved);
    }

    /// <summary>
    /// In these rows mastery moves by one step at most, up or down, and is written only when it
    /// changes. At mastery 4, wave 11 raises it to 5 while wave 8 leaves it alone and stores
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 11, 5, true)]
    [InlineData(4, 8, 4, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(1, 1, 0, true)]
    [InlineData(0, 2, 1, true)]
    [InlineData(2, 5, 2, false)]
    [InlineData(-3, 1, -2, true)]
    public void MasteryFollowsTheWavesReached(int mastery, int lastLevel, int expected, bool stored)
    {
        using var game = Boot();
        SetupManager.mastery = mastery;
        SetupManager.UpdateMastery(lastLevel);
        Assert.Equal(expected, SetupManager.mastery);
        Assert.Equal(stored, game.Host.Store.HasKey("mastery"));
    }

    [Fact]
    public void WinRewardChanceGrowsWithTheBraceletBonus()
    {
        // The fixed seed makes the count repeatable. At 6 in 100, 4000 draws average 240, and the
        // range leaves wide room on both sides. A bracelet bonus of 94 brings the chance to 100,
        // so every draw must win.
        using var game = Boot();
        GameRandom.InitState(4);
        int wins = Enumerable.Range(0, 4000).Count(_ => SetupManager.DidWinReward());
        Assert.InRange(wins, 160, 330); // 6 in 100
        var bracelet = Catalog.itemCategories[2].equippedItem;
        bracelet.baseStats = new List<int> { 94 };
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(SetupManager.DidWinReward()));
    }
}

public class AchievementsPanelTests
{
    [Fact]
    public void ThePanelFromTheMainMenuListsEveryGroupWithWhatIsAchievedAndWhatIsNext()
    {
        // Rows follow the category order, so rows[0] is the score group, rows[5] the completed
        // capes and rows[6] the untouched duels. Positions 0 and 1 are done in the first, which
        // makes position 1 the latest, position 2 the next and the count 2 of 10.
        using var game = Boot();
        Assert.NotNull(game.Host.World.FindObject("AchievementsButton"));
        AchievementRules.Complete(Achievement(0, 0));
        AchievementRules.Complete(Achievement(0, 1));
        foreach (var a in Catalog.achievementCategories[5].achievements)
            AchievementRules.Complete(a);
        var panel = game.Host.World.FindAll<AchievementsPanel>(true).Single();
        game.Host.World.FindObject("AchievementsButton")!.GetComponent<Halvorin.Engine.UI.Button>()!.Click();
        Assert.True(panel.isOpen);
        Assert.Equal(Catalog.achievementCategories.Count, panel.rows.Count(r => r.GameObject.ActiveSelf));

        var score = panel.rows[0];
        Assert.Equal("Score", score.groupName!.Text);
        Assert.Equal("2 / 10", score.count!.Text);
        Assert.Equal(Translator.TranslateText("achievementscorescore250Title"), score.latest!.Text);
        Assert.Equal(Translator.TranslateText("achievementscorescore500Title"), score.nextTitle!.Text);
        Assert.Equal("Score more than 500 points in one survival run.", score.nextDescription!.Text);

        Assert.Equal(Translator.TranslateText("achievementNoneYet"), panel.rows[6].latest!.Text);
        Assert.Equal(Translator.TranslateText("achievementAllDone"), panel.rows[5].nextTitle!.Text);
        Assert.Equal(1f, panel.rows[5].bar!.FillAmount);
        // A missing translation yields the NotFound text, so this catches a group or achievement
        // added without its strings.
        Assert.DoesNotContain(panel.rows, r => r.groupName!.Text == Translator.NotFound || r.nextTitle!.Text == Translator.NotFound);

        // Escape closes the panel rather than opening the settings over it.
        game.Host.Run(0.7f);
        // The key press is read by the next frame. One frame is enough because isOpen turns false
        // at once, before any closing animation has run.
        game.Host.World.Input.AddKeyPress(Key.Escape);
        game.Host.StepFrames(1);
        Assert.False(panel.isOpen);
        Assert.False(game.Host.World.FindAll<Halvorin.Game.FrontEnd.SettingsMenu>(true).Single().isOpen);
    }
}
