using System.Text.Json.Serialization;
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>One equipment item. Document fields first, then the profile state filled at boot.</summary>
public class Item
{
    private static readonly string[] WeaponTypeNames = { "Fist Weapon", "Dagger", "Sword", "Axe", "Polearm" };

    public int tier;
    public int subCategory;
    public int coinPrice;
    public int jadePrice;
    public string id = "";
    public List<int>? baseStats;
    public List<int>? statUpgradeAmounts;
    public float reach;
    public List<string> wieldSlots = new();
    public List<string> colors = new();
    public float trailLength;
    public string trailColor = "";
    public int length;
    public bool isSpecial;

    [JsonIgnore] public string categoryId = "";
    [JsonIgnore] public int categoryIndex;
    [JsonIgnore] public int purchaseState;
    [JsonIgnore] public int level = 1;
    [JsonIgnore] public int maxLevel;

    /// <summary>Base value plus the per-level amount for every level above 1; 0 for a stat the item does not carry.</summary>
    public int GetStat(int statId)
    {
        if (baseStats == null || statId < 0 || statId >= baseStats.Count)
            return 0;
        int perLevel = statUpgradeAmounts != null && statId < statUpgradeAmounts.Count ? statUpgradeAmounts[statId] : 0;
        return baseStats[statId] + perLevel * (level - 1);
    }

    /// <summary>
    /// Makes the item owned and stores it. Does not equip; the achievements a purchase completes are the
    /// progression's (ItemShop.Own).
    /// </summary>
    public void Buy()
    {
        purchaseState = 1;
        PlayerPrefs.SetInt(CatalogIndexer.PurchaseStateKey(categoryId, id), 1);
    }

    /// <summary>One level up for an owned item below its maximum, stored; false (nothing changed) for any other.</summary>
    public bool Upgrade()
    {
        if (purchaseState != 1 || level >= maxLevel)
            return false;
        level++;
        PlayerPrefs.SetInt(CatalogIndexer.LevelKey(categoryId, id), level);
        return true;
    }

    /// <summary>Wears this item in its category and stores the choice. Ownership is the caller's check.</summary>
    public void Equip()
    {
        var category = Category();
        if (category == null)
            return;
        category.equippedItemId = id;
        category.equippedItem = this;
        PlayerPrefs.SetString(CatalogIndexer.EquippedKey(category.id), id);
    }

    /// <summary>
    /// The tier column to unlock next for this item's sub-category: the first locked one of columns tier to 2, else 0.
    /// Items of tier 3 and above have none.
    /// </summary>
    public int GetLockedTier()
    {
        if (tier > 2)
            return 0;
        var locks = Category()?.categoryTierLocks;
        if (locks == null || subCategory < 0 || subCategory >= locks.GetLength(0))
            return 0;
        for (int c = Math.Max(0, tier); c <= 2 && c < locks.GetLength(1); c++)
        {
            if (locks[subCategory, c])
                return c;
        }
        return 0;
    }

    /// <summary>Clears the lock of column <see cref="GetLockedTier"/> in this item's row and stores it.</summary>
    public void UnlockTier()
    {
        int column = GetLockedTier();
        var locks = Category()?.categoryTierLocks;
        if (locks != null && subCategory >= 0 && subCategory < locks.GetLength(0) && column < locks.GetLength(1))
            locks[subCategory, column] = false;
        PlayerPrefs.SetBool(CatalogIndexer.TierLockKey(subCategory, column), false);
    }

    private ItemCategory? Category()
    {
        var categories = SetupManager.data?.itemCategories;
        return categories != null && categoryIndex >= 0 && categoryIndex < categories.Count ? categories[categoryIndex] : null;
    }

    /// <summary>Display name of the sub-category for the tier-unlock title: the weapon type, else the category id.</summary>
    public string getSubCategory()
    {
        if (categoryIndex == 0 && subCategory >= 0 && subCategory < WeaponTypeNames.Length)
            return WeaponTypeNames[subCategory];
        return categoryId;
    }
}
