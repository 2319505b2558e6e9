/*
 * Exercises buying, upgrading, unlocking tier columns and equipping. A typical test boots a game
 * with chosen balances, calls ItemShop or the item itself, then compares the result with the
 * balance, the item's fields, the stored preferences and the achievements. Refusals must leave all
 * of these as they were. The persistence tests boot twice on one folder, disposing the first game
 * in between, and look their items up again after the second boot.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.Progression;

public class ItemShopTests
{
    /// <summary>
    /// Both properties read Catalog at each access, so a test that boots twice sees the catalog of
    /// the current game and not a reference kept from the first.
    /// </summary>
    private static ItemCategory Weapons => Catalog.itemCategories[0];
    private static ItemCategory Hats => Catalog.itemCategories[1];

    /// <summary>The weapon of one kind (sub-category) in one tier.</summary>
    private static Item Weapon(int tier, int kind) => Weapons.tier[tier - 1][kind];

    /// <summary>
    /// Tiers 1 to 4 have a price. A tier outside the table gives -1, which callers must treat as no
    /// price rather than as a cheap one.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 50000)]
    [InlineData(3, 250000)]
    [InlineData(4, 1250000)]
    [InlineData(0, -1)]
    [InlineData(5, -1)]
    public void WeaponSoulPriceFollowsTheTierTable(int tier, int souls) =>
        Assert.Equal(souls, SetupManager.GetLinearWeaponTierSoulPrice(tier));

    /// <summary>
    /// Only the tier decides whether a price exists. A level beyond 3 costs what level 3 costs
    /// (tier 4, level 6 gives 1500000) and level 0 still gets a price. The refusal of souls past
    /// level 3 is therefore made in ItemShop.UpgradeSoulPrice and not in this table.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5000)]
    [InlineData(1, 2, 10000)]
    [InlineData(1, 3, 15000)]
    [InlineData(2, 1, 25000)]
    [InlineData(3, 2, 200000)]
    [InlineData(4, 3, 1500000)]
    [InlineData(4, 6, 1500000)]
    [InlineData(2, 0, 75000)]
    [InlineData(5, 1, -1)]
    [InlineData(0, 2, -1)]
    public void WeaponUpgradeSoulPriceFollowsTheTierAndLevelTable(int tier, int level, int souls) =>
        Assert.Equal(souls, SetupManager.GetLinearWeaponUpgradeSoulPrice(tier, level));

    // category, tier, level, coin price → souls per upgrade, stones per upgrade
    [Theory]
    [InlineData(0, 3, 2, 0, 200000, 21)]
    [InlineData(0, 3, 4, 0, 0, 27)]
    [InlineData(0, 1, 1, 0, 5000, 1)]
    [InlineData(0, 1, 5, 0, 0, 5)]
    [InlineData(0, 2, 1, 0, 25000, 7)]
    [InlineData(0, 4, 1, 0, 1000000, 34)]
    [InlineData(1, 1, 3, 4000, 150000, 3)]
    [InlineData(2, 1, 2, 2000, 100000, 2)]
    [InlineData(1, 1, 4, 4000, 0, 4)]
    [InlineData(3, 1, 1, 3000, 0, 1)]
    public void UpgradePricesInSoulsAndStones(int category, int tier, int level, int coinPrice, int souls, int stones)
    {
        // No game is booted, so both prices must follow from the item's own fields. Weapon stones
        // fit tier × level plus 0, 5, 15 or 30 by tier: tier 3 at level 2 gives 6 + 15 = 21. Other
        // categories need one stone per level. Hats and bracelets cost 50000 souls per level,
        // whatever their coin price. Zero souls means that souls are not accepted, as for capes or
        // past level 3.
        var item = new Item { categoryIndex = category, tier = tier, level = level, coinPrice = coinPrice };

        Assert.Equal(souls, ItemShop.UpgradeSoulPrice(item));
        Assert.Equal(stones, ItemShop.UpgradeStonePrice(item));
    }

    [Fact]
    public void BuyingATierTwoWeaponPaysOwnsWearsAndLastsAcrossARestart()
    {
        using var folder = new TempFolder();
        string id;
        using (var game = Boot(folder.Path, souls: 60000))
        {
            var sword = Weapon(2, 2);
            // The id outlives the first game, and the second block uses it to find the item in the
            // freshly loaded catalog.
            id = sword.id;
            Assert.True(ItemShop.TryBuy(sword));

            // 60000 less the tier 2 price of 50000. The purchase also equips the sword.
            Assert.Equal(10000, EconomyManager.GetInstance().souls);
            Assert.Equal(1, sword.purchaseState);
            Assert.Same(sword, Weapons.equippedItem);
            Assert.Equal(1, PlayerPrefs.GetInt(CatalogIndexer.PurchaseStateKey("weapons", id), 0));
            Assert.True(Achievement(2, 0).achieved && Stored(2, 0));
            Assert.True(Achievement(2, 5).achieved && Stored(2, 5));
            Assert.False(Achievement(2, 6).achieved);
            Assert.False(ItemShop.TryBuy(sword)); // owned: nothing is taken twice
            Assert.Equal(10000, EconomyManager.GetInstance().souls);
        }
        // No souls are passed this time, so the 10000 can only come from what the first game
        // stored.
        using (Boot(folder.Path))
        {
            Assert.Equal(1, SetupManager.items[id].purchaseState);
            Assert.Equal(id, Weapons.equippedItemId);
            Assert.Equal(10000, EconomyManager.GetInstance().souls);
            Assert.True(Achievement(2, 5).achieved);
        }
    }

    [Fact]
    public void AJadePricedHatIsPaidWithJadesEvenWithASoulPrice()
    {
        // The hat gets a coin price on top of its jade price, and both balances could pay. The
        // jade price decides, and the souls stay untouched.
        using var game = Boot(jades: 1000, souls: 500000);
        var hat = Hats.items.First(h => h.jadePrice != 0);
        hat.coinPrice = 100;

        Assert.True(ItemShop.TryBuy(hat));

        Assert.Equal(1000 - hat.jadePrice, EconomyManager.GetInstance().jades);
        Assert.Equal(500000, EconomyManager.GetInstance().souls);
        Assert.Same(hat, Hats.equippedItem);
        Assert.True(Achievement(3, 0).achieved);
    }

    // category, position, souls, jades: each one short of the item's price
    [Theory]
    [InlineData(0, 6, 49999, 0)]
    [InlineData(1, 1, 1499, 5000)]
    [InlineData(1, 8, 999999, 899)]
    [InlineData(3, 9, 999999, 299)]
    public void AShortBalanceChangesNothing(int category, int position, int souls, int jades)
    {
        // Each row is one unit short in the currency that counts. In the jade rows 999999 souls do
        // not help, so there is no falling back to the other currency.
        using var game = Boot(jades: jades, souls: souls);
        var group = Catalog.itemCategories[category];
        var item = group.items[position];
        string equipped = group.equippedItemId;
        var achievedBefore = Catalog.achievementCategories.SelectMany(g => g.achievements).Count(a => a.achieved);

        Assert.False(ItemShop.CanAfford(item));
        Assert.False(ItemShop.TryBuy(item));

        Assert.Equal(souls, EconomyManager.GetInstance().souls);
        Assert.Equal(jades, EconomyManager.GetInstance().jades);
        Assert.Equal(0, item.purchaseState);
        Assert.Equal(equipped, group.equippedItemId);
        // The keys must be absent, not merely zero: a refused purchase writes nothing.
        Assert.False(PlayerPrefs.HasKey(CatalogIndexer.PurchaseStateKey(group.id, item.id)));
        Assert.False(PlayerPrefs.HasKey(CatalogIndexer.EquippedKey(group.id)));
        Assert.Equal(achievedBefore, Catalog.achievementCategories.SelectMany(g => g.achievements).Count(a => a.achieved));
    }

    [Fact]
    public void AWeaponOutsideThePriceTableCannotBeBought()
    {
        using var game = Boot(souls: 100);
        var odd = Weapon(1, 1);
        // Marking the weapon unowned leaves the price as the only ground for refusal. With a price
        // of -1, a plain comparison with the balance would pass and paying would add a soul.
        odd.purchaseState = 0;
        odd.tier = 6;

        Assert.False(ItemShop.CanAfford(odd));
        Assert.False(ItemShop.TryBuy(odd));
        Assert.Equal(100, EconomyManager.GetInstance().souls);
    }

    [Fact]
    public void UpgradingWithSoulsThenStonesLevelsUpStoresAndCompletesAchievements()
    {
        using var folder = new TempFolder();
        // A function rather than a variable, because the stone has to be looked up again in the
        // catalog after the second boot.
        var stone = (Func<PackItem>)(() => Catalog.packItems[Weapon(1, 0).subCategory + ItemShop.UpgradeStoneOffset]);
        using (var game = Boot(folder.Path, souls: 30000))
        {
            var fists = Weapon(1, 0);
            stone().Gain(10);
            // The fists can be upgraded without being bought first. Two soul upgrades take 5000
            // and 10000 from 30000, leaving 15000. The third, from level 3 in tier 1, costs 3 of
            // the 10 stones and no souls.
            Assert.True(ItemShop.TryUpgrade(fists, withSoul: true)); // 5000
            Assert.True(ItemShop.TryUpgrade(fists, withSoul: true)); // 10000
            Assert.Equal(3, fists.level);
            Assert.Equal(15000, EconomyManager.GetInstance().souls);
            Assert.True(Achievement(2, 1).achieved);
            Assert.True(Achievement(2, 2).achieved);

            Assert.True(ItemShop.TryUpgrade(fists, withSoul: false)); // 3 stones
            Assert.Equal(4, fists.level);
            Assert.Equal(7, stone().amount);
            Assert.Equal(15000, EconomyManager.GetInstance().souls);
        }
        using (Boot(folder.Path))
        {
            Assert.Equal(4, Weapon(1, 0).level);
            Assert.Equal(7, stone().amount);
            Assert.Equal(4, PlayerPrefs.GetInt(CatalogIndexer.LevelKey("weapons", Weapon(1, 0).id), 0));
        }
    }

    [Fact]
    public void PastLevelThreeSoulsAreRefusedInsteadOfUpgradingForFree()
    {
        using var game = Boot(souls: 1000000);
        var fists = Weapon(1, 0);
        fists.level = 4;

        // A price of 0 is within any balance, so TryUpgrade has to read it as a refusal. Otherwise
        // levels past 3 would cost nothing.
        Assert.Equal(0, ItemShop.UpgradeSoulPrice(fists));
        Assert.False(ItemShop.TryUpgrade(fists, withSoul: true));
        Assert.Equal(4, fists.level);
        Assert.Equal(1000000, EconomyManager.GetInstance().souls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtTheMaximumOrWithoutOwningNothingIsPaidOrStored(bool owned)
    {
        // Souls and stones are both plentiful, so only ownership or the maximum level can explain
        // the refusal.
        using var game = Boot(souls: 1000000);
        var sword = Weapon(1, 2);
        sword.purchaseState = owned ? 1 : 0;
        if (owned)
            sword.level = sword.maxLevel;
        var stone = Catalog.packItems[sword.subCategory + ItemShop.UpgradeStoneOffset];
        stone.Gain(100);
        // Taken after the setup, which changes the level in memory only. That is why the stored
        // level key must still be missing at the end.
        int level = sword.level;

        Assert.False(ItemShop.TryUpgrade(sword, withSoul: false));
        Assert.False(ItemShop.TryUpgrade(sword, withSoul: true));
        // LevelUp is also called directly, because it must hold to the same limits when TryUpgrade
        // has not checked them first.
        ItemShop.LevelUp(sword);

        Assert.Equal(level, sword.level);
        Assert.Equal(100, stone.amount);
        Assert.Equal(1000000, EconomyManager.GetInstance().souls);
        Assert.False(PlayerPrefs.HasKey(CatalogIndexer.LevelKey("weapons", sword.id)));
        Assert.False(Achievement(2, 1).achieved);
    }

    [Fact]
    public void TooFewStonesChangeNothing()
    {
        using var game = Boot();
        var axe = Weapon(3, 3);
        // Owned and below the maximum, so the one missing stone is the only obstacle. The 26 must
        // stay whole, with no partial payment.
        axe.purchaseState = 1;
        axe.level = 4;
        var stone = Catalog.packItems[axe.subCategory + ItemShop.UpgradeStoneOffset];
        stone.Gain(26); // 3 × 4 + 15 = 27 needed

        Assert.False(ItemShop.TryUpgrade(axe, withSoul: false));
        Assert.Equal(26, stone.amount);
        Assert.Equal(4, axe.level);
    }

    // column 1 locked, column 2 locked, item tier → the column unlocked next
    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(false, true, 1, 2)]
    [InlineData(false, false, 1, 0)]
    [InlineData(true, true, 2, 2)]
    [InlineData(true, false, 2, 0)]
    [InlineData(true, true, 3, 0)]
    [InlineData(true, true, 4, 0)]
    public void TheNextLockedTierColumn(bool column1, bool column2, int tier, int expected)
    {
        // The lock table is indexed by weapon kind, then column. The search starts at the column
        // equal to the item's tier and ends at 2, and 0 means none. A tier 2 item therefore skips
        // a locked column 1: with column 2 open the answer is 0. Tiers 3 and 4 have nothing left
        // to search.
        using var game = Boot();
        var item = Weapon(tier, 2);
        Weapons.categoryTierLocks[2, 1] = column1;
        Weapons.categoryTierLocks[2, 2] = column2;

        Assert.Equal(expected, item.GetLockedTier());
    }

    [Fact]
    public void ATierStoneUnlocksTheNextColumnOnceAndTheLockStaysOpenAfterARestart()
    {
        using var folder = new TempFolder();
        using (var game = Boot(folder.Path))
        {
            var dagger = Weapon(1, 1);
            var tierStone = Catalog.packItems[ItemShop.TierStone];
            tierStone.Gain(1);

            // The return value is the column opened. Only this kind's column 1 changes: its column
            // 2 and the neighbouring kind stay locked. The second call finds a locked column but
            // no stone, so it returns 0 and opens nothing.
            Assert.Equal(1, ItemShop.TryUnlockTier(dagger));
            Assert.False(Weapons.categoryTierLocks[1, 1]);
            Assert.True(Weapons.categoryTierLocks[1, 2]);
            Assert.True(Weapons.categoryTierLocks[0, 1]);
            Assert.Equal(0, tierStone.amount);
            Assert.Equal(0, ItemShop.TryUnlockTier(dagger)); // no stone left
            Assert.True(Weapons.categoryTierLocks[1, 2]);
        }
        using (Boot(folder.Path))
        {
            Assert.False(Weapons.categoryTierLocks[1, 1]);
            Assert.True(Weapons.categoryTierLocks[1, 2]);
            Assert.Equal(0, Catalog.packItems[ItemShop.TierStone].amount);
        }
    }

    [Fact]
    public void ASingleTierCategoryHasNoColumnToUnlockAndUnlockingDoesNotThrow()
    {
        // A single tier leaves no column 1 to look at, so the search has to respect the table's
        // width. UnlockTier is called directly to show that it does nothing when there is no
        // column to open.
        using var game = Boot();
        var hat = Hats.items[3];

        Assert.Equal(0, hat.GetLockedTier());
        hat.UnlockTier();
        Assert.False(Hats.categoryTierLocks[0, 0]);
    }

    [Fact]
    public void ATierStoneIsNotSpentWhenNothingIsLeftToUnlock()
    {
        using var game = Boot();
        var polearm = Weapon(3, 4);
        var tierStone = Catalog.packItems[ItemShop.TierStone];
        tierStone.Gain(2);

        // A tier 3 weapon has no next column. That check has to come before payment, or one of the
        // two stones would be lost.
        Assert.Equal(0, ItemShop.TryUnlockTier(polearm));
        Assert.Equal(2, tierStone.amount);
    }

    [Fact]
    public void EquippingReplacesTheWornItemAndIsStored()
    {
        using var folder = new TempFolder();
        using (Boot(folder.Path))
        {
            var cap = Hats.items[2];
            cap.Equip();
            Assert.Same(cap, Hats.equippedItem);
            Assert.Equal(cap.id, PlayerPrefs.GetString(CatalogIndexer.EquippedKey("hats"), ""));
        }
        // Equality is by id, since the second boot has to turn the stored id back into an item of
        // its own catalog.
        using (Boot(folder.Path))
            Assert.Equal(Hats.items[2].id, Hats.equippedItem.id);
    }

    [Fact]
    public void CategoryQueriesCountOwnershipAndLevels()
    {
        using var game = Boot();
        // A tier without weapons counts as fully bought, because there is nothing in it left to
        // own.
        Assert.True(Weapons.CheckIfBoughtAllOfTier(5)); // no tier-5 weapons
        Assert.False(Weapons.CheckIfBoughtAllOfTier(1));
        Assert.Equal(1, Weapons.GetBoughtItemsCount());
        foreach (var weapon in Weapons.tier[0])
            weapon.purchaseState = 1;
        Assert.True(Weapons.CheckIfBoughtAllOfTier(1));
        Assert.False(Weapons.CheckIfBoughtAll());
        Assert.False(Weapons.CheckIfAllUpgradedTo(2));
        // Other tiers are still unbought here, yet the query is true, so an unowned weapon does
        // not make it fail. Level 1 is met by the whole category, level 2 is not.
        Assert.True(Weapons.CheckIfAllUpgradedTo(1));
    }
}
