/*
 * Turns the parsed catalogue plus the stored profile into the state the running game uses. Index
 * walks categories, achievement groups, packs, stones and offers in list order, writes positions
 * and stored values into the records, and fills the two lookup dictionaries the caller passes in.
 * IndexCategory does the same for one category's items, tier lists, locks and equipped item. The
 * key builders at the end are shared with Item, Pack and PackItem, which write progress under the
 * same keys that are read here.
 */
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>
/// Fills the boot-time fields of the catalogue from the profile: ownership, levels, tier lists and locks, equipped
/// items, achievements, packs, stones, and the offer index. Runs once per process, after the document is loaded.
/// </summary>
public static class CatalogIndexer
{
    /// <summary>
    /// Same value as ConfigValidator.MaxTiers. If only that one were raised to 8, a tier 8 item
    /// could pass validation and then throw in IndexCategory.
    /// </summary>
    public const int TierListCount = 7;

    public static void Index(ConfigRoot data, Dictionary<string, Item> items, Dictionary<string, Iaps> iapsById)
    {
        // Emptied first, because TryAdd treats any id left from an earlier fill as a duplicate.
        items.Clear();
        for (int c = 0; c < data.itemCategories.Count; c++)
            IndexCategory(data.itemCategories[c], c, items);

        for (int g = 0; g < data.achievementCategories.Count; g++)
        {
            var group = data.achievementCategories[g].achievements;
            for (int k = 0; k < group.Count; k++)
            {
                var achievement = group[k];
                achievement.index = k;
                achievement.categoryIndex = g;
                // The flag is stored by position, so reordering groups or achievements in the
                // document attaches stored flags to different achievements.
                achievement.achieved = PlayerPrefs.GetBool(AchievementKey(g, k), false);
            }
        }

        for (int p = 0; p < data.packs.Count; p++)
        {
            // Pack.Gain and Pack.Open build their storage key from this id, so it must be set
            // before either runs.
            data.packs[p].id = p;
            data.packs[p].amount = StoredRange.ReadInt(PackAmountKey(p), 0, 0, int.MaxValue);
        }

        for (int n = 0; n < data.packItems.Count; n++)
        {
            data.packItems[n].index = n;
            data.packItems[n].amount = StoredRange.ReadInt(StoneAmountKey(n), 0, 0, int.MaxValue);
        }

        iapsById.Clear();
        foreach (var offer in data.iaps)
        {
            if (!iapsById.TryAdd(offer.id, offer))
                throw new ConfigException($"Config: offer \"{offer.id}\": id is used by an earlier offer");
        }
    }

    private static void IndexCategory(ItemCategory category, int c, Dictionary<string, Item> items)
    {
        // A new bool array is all false, meaning unlocked. Math.Max keeps a negative count from
        // throwing at the allocation.
        category.categoryTierLocks = new bool[Math.Max(0, category.numberOfSubCategories), Math.Max(0, category.numberOfTiers)];
        category.itemsByName = new Dictionary<string, Item>(StringComparer.Ordinal);
        category.tier = new List<List<Item>>(TierListCount);
        for (int t = 0; t < TierListCount; t++)
            category.tier.Add(new List<Item>());

        for (int i = 0; i < category.items.Count; i++)
        {
            var item = category.items[i];
            item.categoryId = category.id;
            item.categoryIndex = c;
            item.maxLevel = category.maxLevel;
            // The first item of a category is the free default and always owned.
            item.purchaseState = i == 0 ? 1 : StoredRange.ReadInt(PurchaseStateKey(category.id, item.id), 0, 0, 1);
            // With maxLevel 0 the upper bound becomes 1, so it does not fall below the lower
            // bound.
            item.level = StoredRange.ReadInt(LevelKey(category.id, item.id), 1, 1, Math.Max(1, category.maxLevel));
            if (item.tier < 1 || item.tier > TierListCount)
                throw new ConfigException($"Config: item \"{item.id}\" in category \"{category.id}\": tier {item.tier} is outside 1 to {TierListCount}");
            // Tier 1 goes to list 0 and tier 7 to list 6; the range check above keeps this index
            // valid.
            category.tier[item.tier - 1].Add(item);
            if (!items.TryAdd(item.id, item))
                throw new ConfigException($"Config: item \"{item.id}\" in category \"{category.id}\": id is already used; item ids are unique across the catalogue");
            category.itemsByName[item.id] = item;
        }

        for (int r = 0; r < category.numberOfSubCategories; r++)
        {
            // Starts at 1 so column 0 stays unlocked; a lock with no stored value counts as
            // locked.
            for (int k = 1; k < category.numberOfTiers; k++)
                category.categoryTierLocks[r, k] = PlayerPrefs.GetBool(TierLockKey(r, k), true);
        }

        string defaultId = category.items.Count > 0 ? category.items[0].id : "";
        category.equippedItemId = PlayerPrefs.GetString(EquippedKey(category.id), defaultId);
        // A stored id that names no item (an item renamed or removed since) would leave the fighter, the dresser and
        // the loadout without an item; wear the default instead but keep the stored id as it is.
        category.equippedItem = category.items.Find(item => item.id == category.equippedItemId)
                                ?? (category.items.Count > 0 ? category.items[0] : null!);
    }

    public static string PurchaseStateKey(string categoryId, string itemId) => "itemPurchaseState" + categoryId + itemId;
    public static string LevelKey(string categoryId, string itemId) => "itemLevel" + categoryId + itemId;
    /// <summary>
    /// The dash keeps row 1, column 12 ("1-12") apart from row 11, column 2 ("11-2").
    /// </summary>
    public static string TierLockKey(int row, int column) => "categoryTierLock" + row + "-" + column;
    public static string EquippedKey(string categoryId) => "equipped" + categoryId;
    public static string AchievementKey(int group, int position) => "achievement" + group + "-" + position + "completed";
    public static string PackAmountKey(int pack) => "packAmount" + pack;
    public static string StoneAmountKey(int stone) => "updatedPackItem" + stone;
}
