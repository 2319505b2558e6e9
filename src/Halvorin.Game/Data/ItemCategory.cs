using System.Text.Json.Serialization;

namespace Halvorin.Game.Data;

/// <summary>One equipment category: its items, tier columns and the per-profile lock grid and equipped item.</summary>
public class ItemCategory
{
    public string id = "";

    /// <summary>Stat ids by stat number; absent means the category shows no stats.</summary>
    public List<string>? stats;

    public int numberOfTiers;
    public int numberOfSubCategories;
    public List<Item> items = new();
    public int maxLevel;

    // Filled by CatalogIndexer; never read from the document.

    [JsonIgnore] public Dictionary<string, Item> itemsByName = new(StringComparer.Ordinal);

    /// <summary>tier[t - 1] holds the items of tier t in items order; always 7 lists.</summary>
    [JsonIgnore] public List<List<Item>> tier = new();

    /// <summary>true = locked; row = sub-category, column = tier - 1. Column 0 is never locked.</summary>
    [JsonIgnore] public bool[,] categoryTierLocks = new bool[0, 0];

    [JsonIgnore] public string equippedItemId = "";

    /// <summary>Set by the indexer for every category that has items.</summary>
    [JsonIgnore] public Item equippedItem = null!;

    public bool CheckIfAllUpgradedTo(int amt) => items.TrueForAll(item => item.level >= amt);

    /// <summary>True for a tier with no items.</summary>
    public bool CheckIfBoughtAllOfTier(int t) =>
        t < 1 || t > tier.Count || tier[t - 1].TrueForAll(item => item.purchaseState != 0);

    public bool CheckIfBoughtAll() => items.TrueForAll(item => item.purchaseState != 0);

    public int GetBoughtItemsCount() => items.Count(item => item.purchaseState == 1);
}
