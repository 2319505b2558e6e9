/*
 * Rejects a parsed configuration that would break indexing or play. ConfigLoader.Load calls
 * Validate right after parsing, before CatalogIndexer uses the tree. Validate checks list sizes
 * first, then categories, achievement groups, packs, stones and offers, and hands each category to
 * ValidateCategory with one shared dictionary of item ids. Each failed rule goes through Fail,
 * which throws, so later lines may rely on the earlier checks having passed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Game.Data;

/// <summary>
/// Checks the invariants every other part of the game relies on. The first broken rule stops the boot with one line
/// naming the category, item or offer and the rule; nothing is repaired or skipped.
/// </summary>
public static class ConfigValidator
{
    public const int MinItemCategories = 6;
    public const int MinAchievementGroups = 7;
    /// <summary>
    /// Upper limit for both numberOfTiers and item.tier; it equals the number of tier lists
    /// CatalogIndexer creates.
    /// </summary>
    public const int MaxTiers = 7;
    /// <summary>
    /// Matches the five names in Item.WeaponTypeNames, which sub-categories 0 to 4 of category 0
    /// index.
    /// </summary>
    public const int WeaponTypes = 5;
    /// <summary>
    /// A tighter limit for category 0 only; a tier 5 hat can pass where a tier 5 weapon fails.
    /// </summary>
    public const int MaxWeaponTier = 4;

    /// <summary>Rewards grant packs 0 to 3.</summary>
    public const int MinPacks = 4;

    /// <summary>Positions 0 to 9 have fixed uses (9 is the tier stone); the pack screen has room for 11.</summary>
    public const int MinStones = 10;
    public const int MaxStones = 11;

    public static void Validate(ConfigRoot root)
    {
        // A null list is reported as 0 entries, so missing and empty lists give the same message.
        if (root.itemCategories == null || root.itemCategories.Count < MinItemCategories)
            Fail($"itemCategories has {root.itemCategories?.Count ?? 0} entries; at least {MinItemCategories} are needed " +
                 "(weapons, hats, bracelets, capes, skins, victory poses)");
        if (root.achievementCategories == null || root.achievementCategories.Count < MinAchievementGroups)
            Fail($"achievementCategories has {root.achievementCategories?.Count ?? 0} entries; at least {MinAchievementGroups} are needed");

        // Maps item id to the id of the category that first used it, so a duplicate's message can
        // name that category. Comparison is ordinal: "Axe" and "axe" are different ids.
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int c = 0; c < root.itemCategories.Count; c++)
            ValidateCategory(root.itemCategories[c], c, owners);

        for (int g = 0; g < root.achievementCategories.Count; g++)
        {
            var group = root.achievementCategories[g];
            if (group == null)
                Fail($"achievement group at position {g} is null");
            if (group.achievements == null || group.achievements.Exists(a => a == null))
                Fail($"achievement group \"{group.id}\" has a missing achievement list or a null entry");
        }

        if (root.packs == null || root.packs.Exists(p => p == null))
            Fail("packs is missing or has a null entry");
        for (int p = 0; p < root.packs.Count; p++)
        {
            if (root.packs[p].price < 0)
                Fail($"pack at position {p}: price {root.packs[p].price} is negative");
        }
        // Runs after the price loop, so in a list of two packs with a negative price, the price is
        // what gets reported.
        if (root.packs.Count < MinPacks)
            Fail($"packs has {root.packs.Count} entries; at least {MinPacks} are needed (rewards grant packs 0 to 3)");
        if (root.packItems == null || root.packItems.Exists(p => p == null))
            Fail("packItems is missing or has a null entry");
        if (root.packItems.Count < MinStones || root.packItems.Count > MaxStones)
            Fail($"packItems has {root.packItems.Count} entries; {MinStones} to {MaxStones} are needed " +
                 "(0 to 9 have fixed uses, 9 the tier stone; the pack screen shows at most 11)");
        for (int n = 0; n < root.packItems.Count; n++)
        {
            if (string.IsNullOrEmpty(root.packItems[n].id))
                Fail($"stone at position {n} has no id");
        }

        var offerIds = new HashSet<string>(StringComparer.Ordinal);
        if (root.iaps == null)
            Fail("iaps is missing");
        for (int i = 0; i < root.iaps.Count; i++)
        {
            var offer = root.iaps[i];
            if (offer == null || string.IsNullOrEmpty(offer.id))
                Fail($"offer at position {i} has no id");
            // The same uniqueness rule that CatalogIndexer enforces when it fills the offer
            // dictionary.
            if (!offerIds.Add(offer.id))
                Fail($"offer \"{offer.id}\": id is used by an earlier offer");
            // Zero passes. The invariant culture keeps the decimal point in the message the same
            // on every machine.
            if (offer.price < 0)
                Fail($"offer \"{offer.id}\": price {offer.price.ToString(System.Globalization.CultureInfo.InvariantCulture)} is negative");
            if (offer.jadeAmount < 0)
                Fail($"offer \"{offer.id}\": jadeAmount {offer.jadeAmount} is negative");
        }
    }

    private static void ValidateCategory(ItemCategory category, int index, Dictionary<string, string> owners)
    {
        if (category == null)
            Fail($"category at position {index} is null");
        if (string.IsNullOrEmpty(category.id))
            Fail($"category at position {index} has no id");
        string where = $"category \"{category.id}\"";
        if (category.numberOfTiers < 1 || category.numberOfTiers > MaxTiers)
            Fail($"{where}: numberOfTiers {category.numberOfTiers} is outside 1 to {MaxTiers}");
        if (category.numberOfSubCategories < 1)
            Fail($"{where}: numberOfSubCategories {category.numberOfSubCategories} must be at least 1");
        // Five sub-categories are allowed, giving rows 0 to 4.
        if (index == 0 && category.numberOfSubCategories > WeaponTypes)
            Fail($"{where}: numberOfSubCategories {category.numberOfSubCategories} is above {WeaponTypes} weapon types");
        // CatalogIndexer makes item 0 the owned default and the fallback for equippedItem, which
        // would be null in an empty category.
        if (category.items == null || category.items.Count == 0)
            Fail($"{where}: has no items; every category needs at least its default item");
        // Zero is allowed: items are then indexed at level 1, and Item.Upgrade refuses because 1
        // is not below 0.
        if (category.maxLevel < 0)
            Fail($"{where}: maxLevel {category.maxLevel} is negative");

        // Absent stats count as 0, so the comparison with baseStats below cannot fail for such a
        // category.
        int statCount = category.stats?.Count ?? 0;
        if (category.stats != null && category.stats.Exists(string.IsNullOrEmpty))
            Fail($"{where}: stats has an empty stat id");
        for (int i = 0; i < category.items.Count; i++)
        {
            var item = category.items[i];
            if (item == null || string.IsNullOrEmpty(item.id))
                Fail($"{where}: item at position {i} has no id");
            string at = $"item \"{item.id}\" in {where}";
            // The dictionary spans all categories, so this catches a repeat within one category as
            // well as across two.
            if (owners.TryGetValue(item.id, out var owner))
                Fail($"{at}: id is already used in category \"{owner}\"; item ids are unique across the catalogue");
            owners[item.id] = category.id;

            if (item.tier < 1 || item.tier > MaxTiers)
                Fail($"{at}: tier {item.tier} is outside 1 to {MaxTiers}");
            // With numberOfTiers 3, a tier 4 item passes the check above but fails here; its
            // column, tier - 1 = 3, would lie outside the lock grid's columns 0 to 2.
            if (item.tier > category.numberOfTiers)
                Fail($"{at}: tier {item.tier} is above the category's numberOfTiers {category.numberOfTiers}");
            if (index == 0 && item.tier > MaxWeaponTier)
                Fail($"{at}: tier {item.tier} is outside 1 to {MaxWeaponTier} for weapons");
            // The sub-category is the row in the lock grid, so with 3 sub-categories only 0, 1 and
            // 2 are valid.
            if (item.subCategory < 0 || item.subCategory >= category.numberOfSubCategories)
                Fail($"{at}: subCategory {item.subCategory} is outside 0 to {category.numberOfSubCategories - 1} (numberOfSubCategories {category.numberOfSubCategories})");
            if (index == 0 && item.subCategory >= WeaponTypes)
                Fail($"{at}: subCategory {item.subCategory} is outside 0 to {WeaponTypes - 1} for weapons");

            // An item without baseStats is accepted whatever the category's stats; Item.GetStat
            // returns 0 for it.
            if (item.baseStats != null)
            {
                int upgrades = item.statUpgradeAmounts?.Count ?? 0;
                // Three base values need at least three upgrade amounts, since Item.GetStat pairs
                // them by position and counts a missing amount as 0 per level. Extra amounts are
                // accepted.
                if (upgrades < item.baseStats.Count)
                    Fail($"{at}: statUpgradeAmounts has {upgrades} entries, fewer than the {item.baseStats.Count} of baseStats");
                // Each stat the category lists needs a base value; with 4 stats and 3 values,
                // GetStat(3) would return 0. More values than stats are accepted.
                if (statCount > item.baseStats.Count)
                    Fail($"{at}: baseStats has {item.baseStats.Count} entries, fewer than the category's {statCount} stats");
            }
            if (item.coinPrice < 0)
                Fail($"{at}: coinPrice {item.coinPrice} is negative");
            if (item.jadePrice < 0)
                Fail($"{at}: jadePrice {item.jadePrice} is negative");
            // A field left out keeps the empty list from Item's initializer, so only an explicit
            // null in the document fails here.
            if (item.wieldSlots == null || item.colors == null)
                Fail($"{at}: wieldSlots or colors is null; leave them out or give a list");
        }
    }

    /// <summary>
    /// Tells the compiler's null analysis that code after a failed check is unreachable, so values
    /// tested for null count as non-null afterwards. Fail must therefore throw on every path.
    /// </summary>
    [DoesNotReturn]
    private static void Fail(string rule) => throw new ConfigException("Config: " + rule);
}
