/*
 * Checks how an Item works out a stat from its level and how it names its sub-category. The items
 * are built by hand, so no config or world is needed.
 */
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class ItemTests
{
    [Theory]
    [InlineData(4, 1, 19)]
    [InlineData(1, 1, 10)]
    [InlineData(6, 0, 7)]
    [InlineData(3, 2, 0)]
    [InlineData(3, -1, 0)]
    public void GetStatAddsTheUpgradeAmountPerLevelAboveOne(int level, int stat, int expected)
    {
        // Level 4, stat 1 gives 10 + 3 x (4 - 1) = 19. Positions 2 and -1 lie outside the lists
        // and read as 0 without throwing.
        var item = new Item { baseStats = new() { 2, 10 }, statUpgradeAmounts = new() { 1, 3 }, level = level };

        Assert.Equal(expected, item.GetStat(stat));
    }

    [Fact]
    public void ItemWithoutBaseStatsReadsZero()
    {
        // baseStats is left null here, as it is for a loaded item that has none.
        var item = new Item { level = 5 };

        Assert.Equal(0, item.GetStat(0));
        Assert.Equal(0, item.GetStat(3));
    }

    /// <summary>
    /// Positions 7 and -1 name no weapon type and fall back to the category id. Hats do so even for
    /// 2, which is a valid weapon type.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Fist Weapon")]
    [InlineData(0, 1, "Dagger")]
    [InlineData(0, 2, "Sword")]
    [InlineData(0, 3, "Axe")]
    [InlineData(0, 4, "Polearm")]
    [InlineData(0, 7, "weapons")]
    [InlineData(0, -1, "weapons")]
    [InlineData(1, 2, "hats")]
    public void SubCategoryNameIsTheWeaponTypeOrTheCategoryId(int categoryIndex, int subCategory, string expected)
    {
        var item = new Item
        {
            categoryIndex = categoryIndex,
            categoryId = categoryIndex == 0 ? "weapons" : "hats",
            subCategory = subCategory,
        };

        Assert.Equal(expected, item.getSubCategory());
    }
}
