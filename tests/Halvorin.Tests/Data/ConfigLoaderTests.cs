/*
 * Checks how ConfigLoader turns JSON text into a ConfigRoot and how it refuses bad input with a
 * ConfigException. Parse is called for text that cannot be read at all, and Load for readable
 * documents that break a catalogue rule. Most tests start from MinimalConfig: they get a fresh
 * JSON tree, change it, serialize it and load the result. The rule tests compare whole messages,
 * so rewording a message or changing the order of the checks in the loader can fail them.
 */
using System.Text.Json.Nodes;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class ConfigLoaderTests
{
    [Fact]
    public void MinimalDocumentLoadsWithDefaultsForAbsentFields()
    {
        var root = ConfigLoader.Load(MinimalConfig.Text);

        Assert.Equal(6, root.itemCategories.Count);
        var bracelet = root.itemCategories[2].items[0];
        // Absent lists do not all load alike: baseStats and stats become null, while wieldSlots
        // and achievements become empty lists. Code reading the first two has to allow for null.
        Assert.Null(bracelet.baseStats);
        Assert.Empty(bracelet.wieldSlots);
        Assert.Equal("", bracelet.trailColor);
        Assert.Null(root.itemCategories[2].stats);
        Assert.Empty(root.achievementCategories[1].achievements);
        Assert.Equal(0.99f, root.iaps[0].price);
        // The second offer leaves out isActive, so an offer is off unless the document switches it
        // on.
        Assert.False(root.iaps[1].isActive);
    }

    [Fact]
    public void FieldsFilledAtBootAreNotReadFromTheDocument()
    {
        var node = MinimalConfig.Node();
        var fists = node["itemCategories"]![0]!["items"]![0]!.AsObject();
        // The three edits give values to fields that belong to the player's profile. Loading must
        // succeed and ignore them.
        fists["purchaseState"] = 1;
        fists["level"] = 5;
        node["packs"]![0]!.AsObject()["amount"] = 9;

        var root = ConfigLoader.Load(node.ToJsonString());

        Assert.Equal(0, root.itemCategories[0].items[0].purchaseState);
        // The level stays at its starting value of 1, not 0 and not the 5 written above.
        Assert.Equal(1, root.itemCategories[0].items[0].level);
        Assert.Equal(0, root.packs[0].amount);
    }

    [Theory]
    [InlineData("{ \"version\": 1,\n  \"packs\": [ { \"price\": 1 }, ]\n  \"force\" }", "Config: cannot read the document at line 3")]
    [InlineData("{ \"version\": \"one\" }", "(at $.version)")]
    [InlineData("{ \"itemCategories\": [ { \"items\": [ { \"tier\": 1.5 } ] } ] }", "(at $.itemCategories[0].items[0].tier)")]
    [InlineData("null", "Config: the document is null")]
    public void UnreadableDocumentsSayWhereReadingStopped(string json, string expected)
    {
        // Parse is called directly, so the catalogue rules cannot be what rejects these small
        // documents.
        var e = Assert.Throws<ConfigException>(() => ConfigLoader.Parse(json));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // System.Text.Json adds its own "LineNumber" suffix to its messages. That text must not
        // leak into the one-line message shown here.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    /// <summary>
    /// Each row holds a label, an edit to the minimal document and the exact message expected. Some
    /// rows also fix which check wins. "weapon tier 5" first raises numberOfTiers to 7, so that the
    /// limit of 4 for weapons is hit and not the column limit. "tier 8" breaks both the 1 to 7
    /// range and the single column of hats, and the range must be reported. A new row should break
    /// one rule, or make clear which one is expected first.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenDocuments => new()
    {
        { "duplicate item id", n => Item(n, 1, 0)["id"] = "fists",
            "Config: item \"fists\" in category \"hats\": id is already used in category \"weapons\"; item ids are unique across the catalogue" },
        { "weapon tier 5", n => { Category(n, 0)["numberOfTiers"] = 7; Item(n, 0, 1)["tier"] = 5; },
            "Config: item \"sword3\" in category \"weapons\": tier 5 is outside 1 to 4 for weapons" },
        { "tier 8", n => { Item(n, 1, 0)["tier"] = 8; },
            "Config: item \"hat0\" in category \"hats\": tier 8 is outside 1 to 7" },
        { "tier 0", n => { Item(n, 4, 0)["tier"] = 0; },
            "Config: item \"skin0\" in category \"skins\": tier 0 is outside 1 to 7" },
        { "tier above the columns", n => { Item(n, 1, 0)["tier"] = 2; },
            "Config: item \"hat0\" in category \"hats\": tier 2 is above the category's numberOfTiers 1" },
        { "sub-category outside the grid", n => { Item(n, 1, 0)["subCategory"] = 1; },
            "Config: item \"hat0\" in category \"hats\": subCategory 1 is outside 0 to 0 (numberOfSubCategories 1)" },
        { "negative sub-category", n => { Item(n, 0, 0)["subCategory"] = -1; },
            "Config: item \"fists\" in category \"weapons\": subCategory -1 is outside 0 to 4 (numberOfSubCategories 5)" },
        { "weapon type 5", n => { Category(n, 0)["numberOfSubCategories"] = 6; },
            "Config: category \"weapons\": numberOfSubCategories 6 is above 5 weapon types" },
        { "empty category", n => { Category(n, 5)["items"] = new JsonArray(); },
            "Config: category \"victoryPoses\": has no items; every category needs at least its default item" },
        { "short upgrade list", n => { Item(n, 0, 1)["statUpgradeAmounts"] = new JsonArray(1); },
            "Config: item \"sword3\" in category \"weapons\": statUpgradeAmounts has 1 entries, fewer than the 2 of baseStats" },
        { "stats without upgrades", n => { Item(n, 1, 0).Remove("statUpgradeAmounts"); },
            "Config: item \"hat0\" in category \"hats\": statUpgradeAmounts has 0 entries, fewer than the 1 of baseStats" },
        { "more stats than base values", n => { Category(n, 1)["stats"] = new JsonArray("block", "recovery"); },
            "Config: item \"hat0\" in category \"hats\": baseStats has 1 entries, fewer than the category's 2 stats" },
        { "five categories", n => { n["itemCategories"]!.AsArray().RemoveAt(5); },
            "Config: itemCategories has 5 entries; at least 6 are needed (weapons, hats, bracelets, capes, skins, victory poses)" },
        { "six groups", n => { n["achievementCategories"]!.AsArray().RemoveAt(6); },
            "Config: achievementCategories has 6 entries; at least 7 are needed" },
        { "no tiers", n => { Category(n, 3)["numberOfTiers"] = 0; },
            "Config: category \"capes\": numberOfTiers 0 is outside 1 to 7" },
        { "eight tiers", n => { Category(n, 3)["numberOfTiers"] = 8; },
            "Config: category \"capes\": numberOfTiers 8 is outside 1 to 7" },
        { "duplicate offer", n => { n["iaps"]![1]!["id"] = "small"; },
            "Config: offer \"small\": id is used by an earlier offer" },
        { "offer without id", n => { n["iaps"]!.AsArray().Add(new JsonObject { ["jadeAmount"] = 5 }); },
            "Config: offer at position 2 has no id" },
        { "three packs", n => { n["packs"]!.AsArray().RemoveAt(3); },
            "Config: packs has 3 entries; at least 4 are needed (rewards grant packs 0 to 3)" },
        { "no tier stone", n => { n["packItems"]!.AsArray().RemoveAt(9); },
            "Config: packItems has 9 entries; 10 to 11 are needed (0 to 9 have fixed uses, 9 the tier stone; the pack screen shows at most 11)" },
        { "stone without id", n => { n["packItems"]![4]!.AsObject().Remove("id"); },
            "Config: stone at position 4 has no id" },
        { "item without id", n => { Item(n, 2, 0).Remove("id"); },
            "Config: category \"bracelets\": item at position 0 has no id" },
        { "category without id", n => { Category(n, 4).Remove("id"); },
            "Config: category at position 4 has no id" },
        { "negative maxLevel", n => { Category(n, 0)["maxLevel"] = -1; },
            "Config: category \"weapons\": maxLevel -1 is negative" },
        { "negative soul price", n => { Item(n, 1, 0)["coinPrice"] = -500; },
            "Config: item \"hat0\" in category \"hats\": coinPrice -500 is negative" },
        { "negative jade price", n => { Item(n, 0, 1)["jadePrice"] = -3; },
            "Config: item \"sword3\" in category \"weapons\": jadePrice -3 is negative" },
        { "negative pack price", n => { n["packs"]![2]!["price"] = -30; },
            "Config: pack at position 2: price -30 is negative" },
        { "negative offer price", n => { n["iaps"]![0]!["price"] = -0.99; },
            "Config: offer \"small\": price -0.99 is negative" },
        { "negative offer jades", n => { n["iaps"]![1]!["jadeAmount"] = -1000; },
            "Config: offer \"big\": jadeAmount -1000 is negative" },
    };

    /// <summary>
    /// The label comes first because the edit is a delegate and says nothing readable when a row
    /// fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void BrokenDocumentIsRejectedNamingTheCulprit(string broken, Action<JsonObject> breakIt, string expected)
    {
        // A new tree is parsed for each row, so one row's damage cannot reach the next.
        var node = MinimalConfig.Node();
        breakIt(node);

        var e = Assert.Throws<ConfigException>(() => ConfigLoader.Load(node.ToJsonString()));

        // Comparing by hand lets the failure text carry the row's label together with the message
        // that was really produced.
        Assert.True(expected == e.Message, $"{broken}: {e.Message}");
    }

    /// <summary>
    /// Returns the live node inside the tree, not a copy, so assigning to it or removing from it
    /// changes the document under test.
    /// </summary>
    private static JsonObject Category(JsonObject root, int c) => root["itemCategories"]![c]!.AsObject();

    /// <summary>
    /// Takes the category position first, then the item position: Item(n, 0, 1) is sword3 and
    /// Item(n, 1, 0) is hat0.
    /// </summary>
    private static JsonObject Item(JsonObject root, int c, int i) => Category(root, c)["items"]![i]!.AsObject();
}
