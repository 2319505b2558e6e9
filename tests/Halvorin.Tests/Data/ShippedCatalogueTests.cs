/*
 * Guards the content of the shipped Config.json, not the loader's logic: these tests fail when
 * someone edits the catalogue in a way the game's fixed positions, formulas or descriptions do not
 * allow. Each test reads a config loaded through the normal loader, so the general validation
 * rules have already passed. Tests that need the tier lists first create a GameWorld and run
 * CatalogIndexer.Index, as the lists are filled there. The rest look at the loaded data directly.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class ShippedCatalogueTests
{
    /// <summary>
    /// Loaded again for each test, because xUnit creates a new instance every time. Tests can
    /// therefore change levels or run the indexer without disturbing one another.
    /// </summary>
    private readonly ConfigRoot root = ShippedContent.LoadConfig();

    /// <summary>
    /// Code and tests reach categories by position, for example 3 for capes, so inserting or moving
    /// one would shift the meaning of those numbers.
    /// </summary>
    [Fact]
    public void CategoriesComeInTheirFixedOrder() =>
        Assert.Equal(new[] { "weapons", "hats", "bracelets", "capes", "skins", "victoryPoses" },
            root.itemCategories.Select(c => c.id));

    [Fact]
    public void WeaponsAreFourTierListsOfOneWeaponPerType()
    {
        var weapons = root.itemCategories[0];
        _ = new GameWorld();
        // This is run for the tier lists it fills. The two lookup dictionaries are not needed, so
        // throwaway ones are passed.
        CatalogIndexer.Index(root, new(), new());

        // 4 tiers x 5 weapon types = 20, and the loop below checks that each combination occurs
        // once, in type order.
        Assert.Equal(20, weapons.items.Count);
        Assert.Equal((4, 5, 6), (weapons.numberOfTiers, weapons.numberOfSubCategories, weapons.maxLevel));
        Assert.Equal(new[] { "range", "souls", "shock", "slowTime" }, weapons.stats);
        for (int t = 0; t < 4; t++)
        {
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, weapons.tier[t].Select(w => w.subCategory));
            Assert.All(weapons.tier[t], w => Assert.Equal(t + 1, w.tier));
        }
        Assert.All(weapons.tier.Skip(4), Assert.Empty);
        // The first weapon is the default a new player owns, so it must be a tier 1 fist weapon.
        Assert.Equal((1, 0), (weapons.items[0].tier, weapons.items[0].subCategory));
        Assert.All(weapons.items, w =>
        {
            Assert.NotEmpty(w.wieldSlots);
            Assert.True(w.reach > 0 && w.trailLength > 0, w.id);
            Assert.Matches("^#[0-9A-F]{6}$", w.trailColor);
        });
    }

    [Fact]
    public void WeaponStatsStaySensibleUpToTheTopLevel()
    {
        foreach (var w in root.itemCategories[0].items)
        {
            // Level 1 adds no upgrades, so this reads the base value. Stat positions follow the
            // order range, souls, shock, slowTime.
            w.level = 1;
            Assert.True(w.GetStat(1) > 0, $"{w.id} earns no souls");
            // maxLevel is set by hand because Index has not run yet. The 6 matches the weapons
            // category's maxLevel.
            w.level = w.maxLevel = 6;
            // Cooldown is 100 - 1.5 x stat; above 66 the ability would be ready at every tap.
            Assert.InRange(w.GetStat(2), 0, 60);
            Assert.InRange(w.GetStat(3), 0, 60);
            Assert.InRange(w.GetStat(0), 10, 60);
        }
        _ = new GameWorld();
        CatalogIndexer.Index(root, new(), new());
        var tiers = root.itemCategories[0].tier;
        // The weakest weapon of a tier must earn more souls than the strongest of the tier below.
        // Base values are compared, so the levels set above have no effect.
        for (int t = 1; t < 4; t++)
            Assert.True(tiers[t].Min(w => w.baseStats![1]) > tiers[t - 1].Max(w => w.baseStats![1]), $"tier {t + 1} must out-earn tier {t}");
    }

    [Fact]
    public void DefaultsMeanNothingWornWhereTheDresserExpectsIt()
    {
        Assert.Equal("hat0", root.itemCategories[1].items[0].id);
        Assert.Equal("bracelet0", root.itemCategories[2].items[0].id);
        // The default cape has no colours, which is how "no cape" appears in the data.
        Assert.Empty(root.itemCategories[3].items[0].colors);
        Assert.Equal(new[] { "block", "recovery" }, root.itemCategories[1].stats);
        Assert.Equal(new[] { "bonus" }, root.itemCategories[2].stats);
        Assert.All(root.itemCategories[1].items, h => Assert.Equal("head", h.wieldSlots[0]));
        Assert.All(root.itemCategories[2].items, b => Assert.Equal("bracelet", b.wieldSlots[0]));
    }

    [Fact]
    public void CapesCarryHexColoursAndLengthsOneToThree()
    {
        // The default cape is skipped because it has no colours, which the checks below require.
        var capes = root.itemCategories[3].items.Skip(1).ToList();
        Assert.True(capes.Count >= 10, "the ten-capes achievement needs at least ten capes to buy");
        Assert.All(capes, c =>
        {
            Assert.InRange(c.colors.Count, 1, 2);
            Assert.All(c.colors, hex => Assert.Matches("^#[0-9A-F]{6}$", hex));
            Assert.InRange(c.length, 1, 3);
        });
        // Each of the three lengths has to occur at least once, since the packs limit their capes
        // by length.
        Assert.Equal(new[] { 1, 2, 3 }, capes.Select(c => c.length).Distinct().Order());
    }

    [Fact]
    public void CosmeticsAreTierOneSoPacksCanDropThem()
    {
        // Skipping three leaves capes, skins and victory poses.
        foreach (var category in root.itemCategories.Skip(3))
            Assert.All(category.items, i => Assert.Equal(1, i.tier));
        var skins = root.itemCategories[4].items;
        Assert.Contains(skins, s => s.isSpecial);
        // An ordinary skin besides the default must exist too, as pack 1 excludes special skins.
        Assert.Contains(skins, s => !s.isSpecial && s != skins[0]);
        Assert.All(root.itemCategories[5].items, p => Assert.StartsWith("victoryPose", p.id));
    }

    [Fact]
    public void EveryItemOtherThanTheDefaultHasAPrice()
    {
        // Starts at 1, so weapons are not covered by this check. Either currency will do as a
        // price.
        for (int c = 1; c < root.itemCategories.Count; c++)
        {
            foreach (var item in root.itemCategories[c].items.Skip(1))
                Assert.True(item.coinPrice > 0 || item.jadePrice > 0, item.id);
        }
    }

    [Fact]
    public void PacksMatchWhatTheirDescriptionsPromise()
    {
        Assert.Equal(4, root.packs.Count);
        var p = root.packs;
        Assert.Equal(0, p[3].price);
        Assert.All(p.Take(3), pack => Assert.True(pack.price > 0));
        Assert.True(p[0].price < p[1].price && p[1].price < p[2].price);
        // The tuple reads: buff stones, stack size of each, upgrade stones, stack size of each,
        // chance of an item. Changing a number here means the pack's description has to change
        // with it.
        Assert.Equal((2, 1, 3, 1, 0f), (p[0].buffStoneAmount, p[0].buffStoneStackAmount, p[0].upgradeStoneAmount, p[0].upgradeStoneStackAmount, p[0].itemDropChance));
        Assert.Equal((2, 3, 4, 5, 0.25f), (p[1].buffStoneAmount, p[1].buffStoneStackAmount, p[1].upgradeStoneAmount, p[1].upgradeStoneStackAmount, p[1].itemDropChance));
        Assert.Equal((3, 10, 6, 20, 1f), (p[2].buffStoneAmount, p[2].buffStoneStackAmount, p[2].upgradeStoneAmount, p[2].upgradeStoneStackAmount, p[2].itemDropChance));
        // "basic" is the shortest capes and no special skin; "basic+advanced" is everything.
        Assert.Equal((1, false), (p[1].capeLength, p[1].specialSkin));
        Assert.Equal((3, true), (p[2].capeLength, p[2].specialSkin));
        Assert.All(p, pack =>
        {
            // With ten stones the upper limit is 7, so the 6 upgrade stones of the third pack fit.
            Assert.InRange(pack.upgradeStoneAmount, 0, root.packItems.Count - 3);
            Assert.True(pack.lowMinJade >= 2 && pack.highMaxJade > pack.lowMinJade, "both jade rolls need a range");
            Assert.InRange(pack.highJadeChance, 0f, 1f);
        });
    }

    [Fact]
    public void StonesSitAtTheirFixedPositions()
    {
        var ids = root.packItems.Select(s => s.id).ToList();
        Assert.InRange(ids.Count, 10, 11);
        Assert.Equal("soulStone", ids[0]);
        Assert.Equal("scoreStone", ids[1]);
        Assert.Equal("progressStone", ids[4]);
        // Positions 5 to 8 hold the stones for weapon types 0 to 3. There is none for the fifth
        // type.
        Assert.Equal(new[] { "fistStone", "daggerStone", "swordStone", "axeStone" }, ids.Skip(5).Take(4));
        Assert.Equal("tierStone", ids[9]);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void AchievementGroupsHoldEveryPositionTheGameCompletes()
    {
        // Highest achievement position the game completes in each group. The -1 entries belong to
        // the score and souls groups, which the second loop checks by threshold instead.
        int[] highestPosition = { -1, -1, 12, 5, 5, 4, 9 };
        var groups = root.achievementCategories;
        Assert.Equal(new[] { "score", "souls", "weapons", "hats", "bracelets", "capesAndPoses", "duels" }, groups.Select(g => g.id));
        // Positions count from 0, so a highest position of 12 needs at least 13 achievements.
        for (int g = 2; g < 7; g++)
            Assert.True(groups[g].achievements.Count > highestPosition[g], groups[g].id);
        for (int g = 0; g < 2; g++)
        {
            var thresholds = groups[g].achievements.Select(a => a.amount).ToList();
            Assert.True(thresholds.Count >= 5);
            // Zipping the list with itself shifted by one compares neighbours. Equal thresholds
            // fail as well, and as the first is above 0, so are the rest.
            Assert.True(thresholds.Zip(thresholds.Skip(1)).All(pair => pair.First < pair.Second), groups[g].id + " must rise");
            Assert.True(thresholds[0] > 0);
        }
        // Ids need to be unique within their group only, so two groups may share one.
        foreach (var group in groups)
            Assert.Equal(group.achievements.Count, group.achievements.Select(a => a.id).Distinct().Count());
    }

    [Fact]
    public void StoreHasActiveInactiveAndDiscountedOffers()
    {
        Assert.Contains(root.iaps, o => o.isActive && o.discountAmount > 0);
        Assert.Contains(root.iaps, o => o.isActive && o.discountAmount == 0);
        Assert.Contains(root.iaps, o => !o.isActive);
        Assert.All(root.iaps, o => Assert.True(o.jadeAmount > 0 && o.price > 0, o.id));
        var active = root.iaps.Where(o => o.isActive).ToList();
        // Checks active offers alone, in document order. Two equal prices next to each other fail
        // too.
        Assert.True(active.Zip(active.Skip(1)).All(p => p.First.price < p.Second.price), "offers are listed cheapest first");
    }

    [Fact]
    public void IdsAreReadableLowerCamelCase()
    {
        // Gathers the ids of items, stones, categories and stats. Categories may have no stats
        // list at all, so null is replaced by an empty one.
        var ids = root.itemCategories.SelectMany(c => c.items).Select(i => i.id)
            .Concat(root.packItems.Select(s => s.id))
            .Concat(root.itemCategories.Select(c => c.id))
            .Concat(root.itemCategories.SelectMany(c => c.stats ?? new()));
        Assert.All(ids, id => Assert.Matches("^[a-z][A-Za-z0-9]*$", id));
    }
}
