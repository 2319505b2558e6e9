/*
 * Supplies a small valid config that the loader and indexer tests share, either as text to load
 * directly or as a JSON tree to edit first. Its counts sit at the loader's minimums, so removing
 * one entry from a list is enough to break a rule.
 */
using System.Text.Json.Nodes;

namespace Halvorin.Tests.Data;

/// <summary>The smallest document that passes validation: six categories of one item, seven empty groups.</summary>
public static class MinimalConfig
{
    /// <summary>
    /// Parses the text again on each call, so a caller may change its tree freely without affecting
    /// other tests.
    /// </summary>
    public static JsonObject Node() => JsonNode.Parse(Text)!.AsObject();

    /// <summary>
    /// Tests depend on details here. The weapons have a second item at tier 3 and none at tier 2,
    /// which leaves a gap in the tier lists. The weapons grid is the one with more than one column.
    /// Fields left out, such as the bracelets' stats or isActive on "big", show what absent values
    /// load as. Four packs, ten stones, six categories and seven groups are the fewest accepted.
    /// </summary>
    public const string Text = """
    {
      "version": 1,
      "packs": [ { "price": 10 }, { "price": 20 }, { "price": 30 }, { "price": 0 } ],
      "packItems": [ { "id": "s0" }, { "id": "s1" }, { "id": "s2" }, { "id": "s3" }, { "id": "s4" },
                     { "id": "s5" }, { "id": "s6" }, { "id": "s7" }, { "id": "s8" }, { "id": "s9" } ],
      "itemCategories": [
        { "id": "weapons", "stats": ["range", "souls"], "numberOfTiers": 4, "numberOfSubCategories": 5, "maxLevel": 6,
          "items": [
            { "id": "fists", "tier": 1, "subCategory": 0, "baseStats": [10, 5], "statUpgradeAmounts": [1, 1], "wieldSlots": ["weapon"] },
            { "id": "sword3", "tier": 3, "subCategory": 2, "baseStats": [20, 9], "statUpgradeAmounts": [1, 2] }
          ] },
        { "id": "hats", "stats": ["block"], "numberOfTiers": 1, "numberOfSubCategories": 1, "maxLevel": 6,
          "items": [ { "id": "hat0", "tier": 1, "baseStats": [0], "statUpgradeAmounts": [2] } ] },
        { "id": "bracelets", "numberOfTiers": 1, "numberOfSubCategories": 1, "items": [ { "id": "bracelet0", "tier": 1 } ] },
        { "id": "capes", "numberOfTiers": 1, "numberOfSubCategories": 1, "items": [ { "id": "cape0", "tier": 1 } ] },
        { "id": "skins", "numberOfTiers": 1, "numberOfSubCategories": 1, "items": [ { "id": "skin0", "tier": 1 } ] },
        { "id": "victoryPoses", "numberOfTiers": 1, "numberOfSubCategories": 1, "items": [ { "id": "pose0", "tier": 1 } ] }
      ],
      "achievementCategories": [
        { "id": "a0", "achievements": [ { "id": "x", "amount": 10 } ] }, { "id": "a1" }, { "id": "a2" }, { "id": "a3" },
        { "id": "a4" }, { "id": "a5" }, { "id": "a6" }
      ],
      "iaps": [ { "id": "small", "isActive": true, "jadeAmount": 100, "price": 0.99 }, { "id": "big", "jadeAmount": 1000 } ]
    }
    """;
}
