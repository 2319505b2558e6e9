/*
 * Exercises CatalogIndexer.Index, which turns a loaded config into a ready catalogue by filling in
 * ownership, levels, equipped items, tier lists, tier locks and two lookup dictionaries. The
 * constructor puts a recording preferences store into a new GameWorld before a test body runs. A
 * test then seeds keys, loads the shipped or the minimal config, calls Index and inspects the
 * config objects and dictionaries. Seeding has to come before Index, because that is when the
 * stored values are read. The store also logs the keys it is asked for, so tests can check what
 * was not read.
 */
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class CatalogIndexerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the store and both dictionaries
    /// start empty and seeded keys cannot leak between tests.
    /// </summary>
    private readonly ReadRecordingStore store = new();
    private readonly Dictionary<string, Item> items = new();
    private readonly Dictionary<string, Iaps> iapsById = new();

    /// <summary>
    /// Index takes no store argument, so building the world with this context is what makes the
    /// seeded keys reachable. The world object itself is not needed afterwards.
    /// </summary>
    public CatalogIndexerTests() => _ = new GameWorld(new GameContext { Preferences = store });

    [Fact]
    public void FreshProfileOwnsAndWearsOnlyTheDefaults()
    {
        var root = ShippedContent.LoadConfig();

        CatalogIndexer.Index(root, items, iapsById);

        // Items from all categories share one dictionary keyed by id, so equal counts show that no
        // item was left out or collided with another.
        Assert.Equal(root.itemCategories.Sum(c => c.items.Count), items.Count);
        foreach (var category in root.itemCategories)
        {
            Assert.Same(category.items[0], category.equippedItem);
            Assert.Equal(category.items[0].id, category.equippedItemId);
            // The first item of a category is its default and counts as owned (1) even with
            // nothing stored. The rest start at 0.
            Assert.Equal(1, category.items[0].purchaseState);
            Assert.All(category.items.Skip(1), item => Assert.Equal(0, item.purchaseState));
            Assert.All(category.items, item => Assert.Equal(1, item.level));
            Assert.All(category.items, item => Assert.Equal(category.maxLevel, item.maxLevel));
            Assert.All(category.items, item => Assert.Same(item, items[item.id]));
            Assert.Equal(category.items.Count, category.itemsByName.Count);
            // There are seven tier lists whatever the category's numberOfTiers is, so the higher
            // ones may be empty.
            Assert.Equal(7, category.tier.Count);
            for (int r = 0; r < category.numberOfSubCategories; r++)
            {
                // Rows are sub-categories and columns are tiers. Column 0 starts open and the
                // later columns start locked.
                Assert.False(category.categoryTierLocks[r, 0]);
                for (int k = 1; k < category.numberOfTiers; k++)
                    Assert.True(category.categoryTierLocks[r, k]);
            }
        }
        Assert.All(root.packs, p => Assert.Equal(0, p.amount));
        Assert.All(root.packItems, s => Assert.Equal(0, s.amount));
        Assert.All(root.achievementCategories.SelectMany(g => g.achievements), a => Assert.False(a.achieved));
        // This compares in order, so it relies on the dictionary listing its keys as they were
        // inserted, which holds in practice while nothing is removed.
        Assert.Equal(root.iaps.Select(o => o.id), iapsById.Keys);
    }

    [Fact]
    public void PositionsAndCategoriesAreFilledIn()
    {
        var root = ShippedContent.LoadConfig();

        CatalogIndexer.Index(root, items, iapsById);

        var weapons = root.itemCategories[0];
        Assert.All(weapons.items, w => Assert.Equal(("weapons", 0), (w.categoryId, w.categoryIndex)));
        // categoryIndex is the category's position in the config, here 5 for the last of the six.
        Assert.Equal(5, items[root.itemCategories[5].items[0].id].categoryIndex);
        // Pack ids and stone indexes are positions in their lists, which is why their stored
        // amounts are keyed by number.
        Assert.Equal(Enumerable.Range(0, root.packs.Count), root.packs.Select(p => p.id));
        Assert.Equal(Enumerable.Range(0, root.packItems.Count), root.packItems.Select(s => s.index));
        var lastDuel = root.achievementCategories[6].achievements[^1];
        Assert.Equal((6, root.achievementCategories[6].achievements.Count - 1), (lastDuel.categoryIndex, lastDuel.index));
    }

    [Fact]
    public void StoredProfileIsRestoredFromItsKeys()
    {
        // Item keys join a prefix, the category id and the item id with no separator: "itemLevel"
        // + "weapons" + "rustyDirk". Locks use row-column, achievements use group-position, and
        // packs and stones use their position.
        store.SetInt("itemPurchaseStateweaponsrustyDirk", 1);
        store.SetInt("itemLevelweaponsrustyDirk", 4);
        store.SetInt("itemLevelweaponshempWraps", 3);
        // hat0 is the default hat. The stored 0 must not take it away, so the assertion below
        // still expects 1.
        store.SetInt("itemPurchaseStatehatshat0", 0);
        store.SetBool("categoryTierLock1-1", false);
        store.SetString("equippedweapons", "rustyDirk");
        store.SetBool("achievement2-5completed", true);
        store.SetInt("packAmount3", 2);
        store.SetInt("updatedPackItem9", 7);
        var root = ShippedContent.LoadConfig();

        CatalogIndexer.Index(root, items, iapsById);

        var weapons = root.itemCategories[0];
        var dirk = items["rustyDirk"];
        Assert.Equal((1, 4), (dirk.purchaseState, dirk.level));
        // hempWraps has a stored level but no stored purchase, so level is restored independently
        // of ownership.
        Assert.Equal(3, items["hempWraps"].level);
        Assert.Equal(1, items["hat0"].purchaseState);
        Assert.False(weapons.categoryTierLocks[1, 1]);
        // The neighbours [0, 1] and [1, 2] stay locked, which catches swapped indexes or a whole
        // row being opened by one key.
        Assert.True(weapons.categoryTierLocks[0, 1]);
        Assert.True(weapons.categoryTierLocks[1, 2]);
        Assert.Same(dirk, weapons.equippedItem);
        Assert.Equal("rustyDirk", weapons.equippedItemId);
        Assert.True(root.achievementCategories[2].achievements[5].achieved);
        Assert.False(root.achievementCategories[2].achievements[0].achieved);
        Assert.Equal(2, root.packs[3].amount);
        Assert.Equal(7, root.packItems[9].amount);
    }

    [Fact]
    public void StoredEquippedIdNamingNoItemWearsTheDefaultButKeepsTheId()
    {
        store.SetString("equippedhats", "crownOfAnOldVersion");
        var root = ShippedContent.LoadConfig();

        CatalogIndexer.Index(root, items, iapsById);

        // The unknown id stays in equippedItemId while equippedItem falls back to the default, so
        // the two fields can disagree and equippedItem is the one that names a real item.
        Assert.Equal("crownOfAnOldVersion", root.itemCategories[1].equippedItemId);
        Assert.Same(root.itemCategories[1].items[0], root.itemCategories[1].equippedItem);
    }

    [Fact]
    public void ItemIdsAreCaseSensitive()
    {
        // This differs from the real id "rustyDirk" in its first letter alone, so the lookup
        // misses and the default weapon is worn.
        store.SetString("equippedweapons", "RustyDirk");
        var root = ShippedContent.LoadConfig();

        CatalogIndexer.Index(root, items, iapsById);

        Assert.False(items.ContainsKey("RustyDirk"));
        Assert.Same(root.itemCategories[0].items[0], root.itemCategories[0].equippedItem);
    }

    [Fact]
    public void TierListsFollowTheItemTiersAndSingleColumnGridsReadNoLockKeys()
    {
        var root = ConfigLoader.Load(MinimalConfig.Text);

        CatalogIndexer.Index(root, items, iapsById);

        var weapons = root.itemCategories[0];
        // tier[0] holds tier 1, so sword3 with tier 3 lands in tier[2], and tier[1] stays empty
        // because no weapon has tier 2.
        Assert.Equal(new[] { "fists" }, weapons.tier[0].Select(i => i.id));
        Assert.Empty(weapons.tier[1]);
        Assert.Equal(new[] { "sword3" }, weapons.tier[2].Select(i => i.id));
        Assert.All(weapons.tier.Skip(3), Assert.Empty);
        var hats = root.itemCategories[1];
        Assert.Equal(7, hats.tier.Count);
        Assert.Equal(new[,] { { false } }, hats.categoryTierLocks);
        // Only the weapons grid (5 rows, columns 1 to 3) asks for lock keys.
        var lockKeys = store.Reads.Where(k => k.StartsWith("categoryTierLock", StringComparison.Ordinal)).ToList();
        Assert.Equal(15, lockKeys.Count);
        // This is the last cell of the grid. The row comes first in the key: 4 is a valid row but
        // would be out of range as a column.
        Assert.Contains("categoryTierLock4-3", lockKeys);
        Assert.DoesNotContain("categoryTierLock0-0", lockKeys);
    }

    [Fact]
    public void DefaultItemOwnershipIsNeverReadFromTheStore()
    {
        var root = ConfigLoader.Load(MinimalConfig.Text);

        CatalogIndexer.Index(root, items, iapsById);

        // The default's ownership key is not even requested, but its level key is, since a default
        // item can still be upgraded.
        Assert.DoesNotContain("itemPurchaseStateweaponsfists", store.Reads);
        Assert.Contains("itemPurchaseStateweaponssword3", store.Reads);
        Assert.Contains("itemLevelweaponsfists", store.Reads);
    }

    /// <summary>
    /// Wraps an in-memory store and notes the key of every read. Writes pass through unrecorded, so
    /// seeding a key does not make it look as if Index had asked for it.
    /// </summary>
    private sealed class ReadRecordingStore : IPreferencesStore
    {
        private readonly MemoryPreferencesStore inner = new();

        public List<string> Reads { get; } = new();

        public int GetInt(string key, int defaultValue = 0) => Read(key, inner.GetInt(key, defaultValue));
        public float GetFloat(string key, float defaultValue = 0f) => Read(key, inner.GetFloat(key, defaultValue));
        public string GetString(string key, string defaultValue = "") => Read(key, inner.GetString(key, defaultValue));
        public bool GetBool(string key, bool defaultValue = false) => Read(key, inner.GetBool(key, defaultValue));
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void SetBool(string key, bool value) => inner.SetBool(key, value);
        /// <summary>
        /// A presence check counts as a read too, so the DoesNotContain assertions also rule out
        /// probing for a key.
        /// </summary>
        public bool HasKey(string key) => Read(key, inner.HasKey(key));
        public void DeleteKey(string key) => inner.DeleteKey(key);

        /// <summary>
        /// The inner store has already produced the value when this runs. It logs the key and hands
        /// the value back unchanged, whether or not the key was stored.
        /// </summary>
        private T Read<T>(string key, T value)
        {
            Reads.Add(key);
            return value;
        }
    }
}
