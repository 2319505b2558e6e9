/*
 * Plays through the items screen in a running TestGame: browsing, buying, upgrading, unlocking
 * tiers and leaving. Enter loads the scene and returns its panel, Tap sends a touch through the
 * input queue, and Settle waits out a closing popup. The tests then compare the panel with the
 * catalog, the balance and the saved settings, which are static, so a game must be started before
 * they are read or changed. Data changed directly before Enter is picked up as the screen opens;
 * changed later, it needs UpdateItem or a frame to show.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Game.Scenes;
using Halvorin.Tests.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.FrontEnd;

/// <summary>The items screen driven by taps on its real buttons.</summary>
public class ItemsScreenTests
{
    /// <summary>
    /// Read from the catalog at each use and not kept, so a test has to start its game first.
    /// </summary>
    private static ItemCategory Weapons => Catalog.itemCategories[0];

    /// <summary>
    /// Registers the scene only if the game has not done so already, then loads it and runs 0.2
    /// seconds. The check on IsInitialized makes a panel that never set itself up fail here and not
    /// later in a test.
    /// </summary>
    private static ItemsPanel Enter(TestGame game)
    {
        var world = game.Host.World;
        if (!world.Scenes.IsRegistered(SceneIndex.Items))
            world.Scenes.Register(SceneIndex.Items, ItemsScene.Build);
        world.Scenes.LoadImmediately(SceneIndex.Items);
        game.Host.Run(0.2f);
        var panel = world.Find<ItemsPanel>()!;
        Assert.True(panel.IsInitialized);
        return panel;
    }

    /// <summary>Presses and releases at the middle of the object, as a finger would.</summary>
    private static void Tap(TestGame game, GameObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.CanvasRect;
        var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Press and release fall in separate frames, so the button sees a held touch before it
        // ends. A target that is dead or closing can ignore it, which a direct call to the panel
        // would not show.
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Began, point));
        game.Host.StepFrames(1);
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Ended, point));
        game.Host.StepFrames(1);
    }

    private static void Tap(TestGame game, string objectName) => Tap(game, game.Host.World.FindObject(objectName)!);

    /// <summary>Lets a closing popup fade out and stop taking touches.</summary>
    private static void Settle(TestGame game) => game.Host.Run(0.4f);

    [Fact]
    public void OpeningShowsTheEquippedWeaponInItsOwnTier()
    {
        using var game = Boot();
        var knuckles = Weapons.tier[1][0];
        // The weapon has to be owned, worn and in an open tier before the screen loads, since the
        // screen takes its starting category, tier and item from what is equipped.
        knuckles.purchaseState = 1;
        knuckles.Equip();
        Weapons.categoryTierLocks[0, 1] = false;

        var panel = Enter(game);

        Assert.Equal((0, 1, 0), (panel.currentCategoryId, panel.currentTier, panel.currentItemId));
        Assert.Same(knuckles, panel.ShownItem);
        Assert.Equal(new[] { false, true, false, false }, panel.tierButtons.Select(b => b.IsActive));
        // Locks belong to a kind of weapon and a tier: tier 0 is open, tier 1 was opened above,
        // and tiers 2 and 3 are still locked.
        Assert.Equal(new[] { false, false, true, true }, panel.tierButtons.Select(b => b.IsLocked));
        Assert.True(panel.playButtons!.ActiveSelf);
        Assert.Equal(knuckles.id, panel.playerShowcaseAnim!.Skeleton!.Skin!.Name);
    }

    [Fact]
    public void ArrowsWrapAndBuyingWithSoulsPaysWearsAndShowsThePlayButtons()
    {
        // Exactly the price of the item bought below, so the purchase must also go through when it
        // leaves nothing.
        using var game = Boot(souls: 1000);
        var panel = Enter(game);

        // From item 0 this wraps to the last one; the next two taps go back to 0 and on to 1.
        Tap(game, "PreviousItem");
        Assert.Equal(Weapons.tier[0].Count - 1, panel.currentItemId);
        Tap(game, "NextItem");
        Tap(game, "NextItem");
        var dirk = Weapons.tier[0][1];
        Assert.Same(dirk, panel.ShownItem);
        Assert.Equal(dirk.id, panel.playerShowcaseAnim!.Skeleton!.Skin!.Name);
        Assert.True(panel.buyButton!.ActiveSelf);
        Assert.Equal("1.000", panel.buyPriceText!.Text);

        Tap(game, panel.buyButton);
        Assert.True(panel.buyPopup!.isOpen);
        Assert.True(panel.buyPopup.buttons[0].Interactable);
        Tap(game, panel.buyPopup.buttons[0].GameObject);

        Assert.Equal(0, EconomyManager.GetInstance().souls);
        Assert.Equal(1, dirk.purchaseState);
        Assert.Same(dirk, Weapons.equippedItem);
        Assert.False(panel.buyButton.ActiveSelf);
        Assert.True(panel.playButtons!.ActiveSelf);
        Assert.False(panel.buyPopup.isOpen);
        Assert.True(Achievement(2, 0).achieved);
    }

    [Fact]
    public void AShortBalanceLeavesTheBuyButtonDeadAndNothingChanges()
    {
        using var game = Boot(souls: 999);
        var panel = Enter(game);
        Tap(game, "NextItem");
        var buy = panel.buyButton!.GetComponent<Button>()!;
        Assert.False(buy.IsInteractable);
        Assert.Equal(ItemsPanel.ShortPriceColor, panel.buyPriceText!.Color);
        Tap(game, panel.buyButton!);

        Assert.False(panel.buyPopup!.isOpen);
        Assert.Equal(999, EconomyManager.GetInstance().souls);
        Assert.Equal(0, panel.ShownItem.purchaseState);
        Assert.Equal(Weapons.items[0].id, Weapons.equippedItemId);
        // Opened all the same, the popup's confirm is dead too.
        panel.OpenBuyPopup();
        Assert.False(panel.buyPopup.buttons[0].Interactable);

        // Souls that arrive while the screen is up bring the button to life.
        panel.buyPopup.CloseWithoutSound();
        Settle(game);
        // 999 + 1 = 1,000 just meets the price. The panel gets one frame and no call to
        // UpdateItem, so it must notice the new balance itself.
        EconomyManager.GetInstance().GainSoul(1);
        game.Host.StepFrames(1);
        Assert.True(buy.IsInteractable);
        Assert.Equal(UiTheme.Default.Text, panel.buyPriceText.Color);
    }

    [Fact]
    public void UpgradingToLevelFourClosesTheSoulOptionAndOpensTheNextTier()
    {
        using var game = Boot(souls: 15000);
        var panel = Enter(game);
        var fists = panel.ShownItem;
        // Setting the level directly skips two paid upgrades; UpdateItem then redraws the panel,
        // which does not learn of the change by itself here.
        fists.level = 3;
        panel.UpdateItem();
        Assert.True(panel.upgradePanels[1]!.ActiveSelf);
        Assert.True(panel.tierButtons[1].IsLocked);

        Tap(game, "UpgradeButton");
        Assert.True(panel.upgradePopup!.isOpen);
        // The step from level 3 to 4 costs the whole balance of 15,000, so the souls end at zero.
        Assert.Equal("15.000", panel.upgradePopup.amounts[0].Text);
        Tap(game, panel.upgradePopup.buttons[0].GameObject);
        Settle(game);

        Assert.Equal(4, fists.level);
        Assert.Equal(0, EconomyManager.GetInstance().souls);
        Assert.Equal("LVL4 <COLOR=#B84E00FF>" + Translator.TranslateText(fists.id + "Name") + "</COLOR>", panel.itemNameText!.Text);
        Assert.True(panel.upgradePanels[3]!.ActiveSelf);
        // Level 4 opens the column above without a stone, and it stays open.
        Assert.False(panel.tierButtons[1].IsLocked);
        Assert.False(Weapons.categoryTierLocks[0, 1]);
        // The default passed is true, so false can only come from a stored value: the unlock was
        // saved and not just held in memory.
        Assert.False(PlayerPrefs.GetBool(CatalogIndexer.TierLockKey(0, 1), true));

        panel.OpenUpgradePopup();
        // At level 4 souls buy no further upgrade, so their slot shows a dash in place of a price.
        Assert.False(panel.upgradePopup.buttons[0].Interactable);
        Assert.Equal("-", panel.upgradePopup.amounts[0].Text);
        Assert.Equal("4", panel.upgradePopup.amounts[1].Text);
        Assert.False(panel.upgradePopup.buttons[1].Interactable);
    }

    [Theory]
    [InlineData("English", 0, "T2 Fist Weapon")]
    [InlineData("German", 0, "T2 Faustwaffe")]
    [InlineData("Turkish", 0, "T2 Yumruk Silahı")]
    [InlineData("English", 2, "T2 Sword")]
    [InlineData("German", 4, "T2 Stangenwaffe")]
    public void TheTierUnlockTitleIsTTheTierAndTheWeaponKindInThePlayersLanguage(string language, int subCategory, string title)
    {
        // The game sets the language and must be started before the catalog and the translated
        // title are read.
        using var game = new TestGame(language: language);
        // Tiers count from 0 in the data and from 1 in the title, so tier 1 reads T2.
        var weapon = Weapons.items.First(i => i.subCategory == subCategory && i.tier == 1);
        Assert.Equal(title, ItemsPanel.TierTitle(weapon));
    }

    [Fact]
    public void ATierStoneUnlocksTheColumnAndTheScreenMovesThere()
    {
        using var game = Boot();
        Catalog.packItems[ItemShop.TierStone].Gain(1);
        var panel = Enter(game);
        // Two steps from item 0 reach item 2, a sword, whose kind is also number 2. That is why
        // the lock checked below is [2, 1] and the weapon shown afterwards is tier[1][2].
        Tap(game, "NextItem");
        Tap(game, "NextItem");

        Tap(game, panel.tierButtons[1].GameObject); // locked: offers the stone
        Assert.True(panel.tierUpgradePopup!.isOpen);
        Assert.Equal("T2 Sword", panel.tierUpgradePopup.title!.Text);
        Tap(game, panel.tierUpgradeButton!.GameObject);

        Assert.Equal(0, Catalog.packItems[ItemShop.TierStone].amount);
        Assert.False(Weapons.categoryTierLocks[2, 1]);
        Assert.Equal(1, panel.currentTier);
        Assert.Same(Weapons.tier[1][2], panel.ShownItem);
        Assert.True(panel.tierButtons[1].IsActive);
    }

    // category, steps, tier buttons shown, level prefix, upgrade panel shown (-1: no upgrade area)
    [Theory]
    [InlineData(1, 0, false, true, 1)]
    [InlineData(3, 0, false, false, -1)]
    [InlineData(5, 0, false, false, -1)]
    public void WhatEachCategoryOffers(int category, int steps, bool tierButtons, bool levelPrefix, int upgradePanel)
    {
        using var game = Boot();
        var panel = Enter(game);
        Tap(game, panel.categoryObjects[category].GameObject);
        panel.ChangeItem(steps);

        Assert.Equal(category, panel.currentCategoryId);
        Assert.Equal(tierButtons, panel.tierButtons.Any(b => b.GameObject.ActiveSelf));
        Assert.Equal(levelPrefix, panel.itemNameText!.Text.StartsWith(Translator.TranslateText("LVL"), StringComparison.Ordinal));
        // Entry 0 stands for the upgrade area as a whole, so a category without upgrades is
        // checked on that entry alone.
        if (upgradePanel < 0)
        {
            Assert.False(panel.upgradePanels[0]!.ActiveSelf);
        }
        else
        {
            Assert.True(panel.upgradePanels[0]!.ActiveSelf);
            Assert.True(panel.upgradePanels[upgradePanel]!.ActiveSelf);
        }
    }

    [Fact]
    public void HatsShowTheUpgradePanelUntilTheirMaximum()
    {
        using var game = Boot();
        var panel = Enter(game);
        panel.ChangeCategory(1);
        var hat = panel.ShownItem;
        hat.level = 2;
        panel.UpdateItem();
        Assert.True(panel.upgradePanels[1]!.ActiveSelf);
        // Taking maxLevel from the hat itself tests the border without fixing the number of
        // levels.
        hat.level = hat.maxLevel;
        panel.UpdateItem();
        Assert.True(panel.upgradePanels[4]!.ActiveSelf);
        Assert.False(panel.upgradePanels[1]!.ActiveSelf);
    }

    [Fact]
    public void AStatShowsItsMoveAndTheItemComesBackAfterwards()
    {
        using var game = Boot();
        var panel = Enter(game);
        var shock = panel.itemStatContainers.Single(s => s.id == "shock");
        Tap(game, shock.GameObject);

        var popup = game.Host.World.Find<StatDescriptionPopup>()!;
        Assert.True(popup.isOpen);
        Assert.Equal(Translator.TranslateText("shockName"), popup.title!.Text);
        Assert.Equal("LightningGod", panel.playerShowcaseAnim!.State!.GetCurrent(0)!.Animation.Name);

        // No frame runs between closing and the checks, so Close itself must bring back the idle
        // animation and the skin of the item shown.
        popup.Close();
        Assert.Equal("GeneralIdle", panel.playerShowcaseAnim.State.GetCurrent(0)!.Animation.Name);
        Assert.Equal(panel.ShownItem.id, panel.playerShowcaseAnim.Skeleton!.Skin!.Name);
    }

    [Fact]
    public void EscapeClosesThePopupOnTopThenLeavesForTheMainMenu()
    {
        using var game = Boot();
        var panel = Enter(game);
        panel.OpenUpgradePopup();
        // The store opens over the upgrade popup, so two popups are stacked and each Escape may
        // close only the upper one.
        panel.ShopClicked();
        var store = panel.Shop()!;
        Assert.True(store.isOpen);

        game.Host.World.Input.AddKeyPress(Key.Escape);
        game.Host.StepFrames(1);
        Assert.False(store.isOpen);
        Assert.True(panel.upgradePopup!.isOpen);
        game.Host.World.Input.AddKeyPress(Key.Escape);
        game.Host.StepFrames(1);
        Assert.False(panel.upgradePopup.isOpen);
        Assert.Equal(SceneIndex.Items, SceneManager.ActiveSceneIndex);

        game.Host.World.Input.AddKeyPress(Key.Escape);
        // With no popup left, Escape changes the scene, which needs more than the single frame a
        // popup took.
        game.Host.Run(1.5f);
        Assert.Equal(SceneIndex.MainMenu, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void TheWornItemOffersPlayWhichStartsASurvivalRun()
    {
        using var game = Boot();
        var panel = Enter(game);
        Assert.True(panel.playButtons!.ActiveSelf);

        Tap(game, panel.playButton!);
        game.Host.Run(1.5f);
        Assert.Equal(SceneIndex.Survival, SceneManager.ActiveSceneIndex);
    }
    [Fact]
    public void ASecondTapOnAClosingUpgradePopupPaysNothing()
    {
        using var game = Boot(souls: 15000);
        var panel = Enter(game);
        var fists = panel.ShownItem;
        Tap(game, "UpgradeButton");
        // The button is kept in a variable so that the second tap goes to the same object while
        // its popup fades.
        var soulButton = panel.upgradePopup!.buttons[0].GameObject;
        Tap(game, soulButton);
        Tap(game, soulButton); // still fading out
        Settle(game);

        Assert.Equal(2, fists.level);
        // One upgrade took 5,000 of the 15,000 souls and raised the level once; a second payment
        // would lower the balance further.
        Assert.Equal(10000, EconomyManager.GetInstance().souls);
    }

    [Fact]
    public void ASecondTapOnAClosingTierPopupSpendsNoSecondStone()
    {
        using var game = Boot();
        // Two stones, so that a second unlock could be paid for and is not stopped merely by a
        // lack of stones.
        Catalog.packItems[ItemShop.TierStone].Gain(2);
        var panel = Enter(game);
        Tap(game, panel.tierButtons[1].GameObject);
        Tap(game, panel.tierUpgradeButton!.GameObject);
        Tap(game, panel.tierUpgradeButton.GameObject); // still fading out
        Settle(game);

        Assert.Equal(1, Catalog.packItems[ItemShop.TierStone].amount);
        // The tier after the one just opened must still be locked, which shows that the second tap
        // did not move on to it.
        Assert.True(Weapons.categoryTierLocks[0, 2]);
    }
}
