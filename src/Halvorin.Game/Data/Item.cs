using System.Text.Json.Serialization;
using Halvorin.Engine;
using Halvorin.Game.Progression;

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

    /// <summary>Makes the item owned and stores it, then runs the purchase achievements. Does not equip.</summary>
    public void Buy()
    {
        purchaseState = 1;
        PlayerPrefs.SetInt(CatalogIndexer.PurchaseStateKey(categoryId, id), 1);
        AchievementRules.ItemBought(this);
    }

    /// <summary>Display name of the sub-category for the tier-unlock title: the weapon type, else the category id.</summary>
    public string getSubCategory()
    {
        if (categoryIndex == 0 && subCategory >= 0 && subCategory < WeaponTypeNames.Length)
            return WeaponTypeNames[subCategory];
        return categoryId;
    }
}
