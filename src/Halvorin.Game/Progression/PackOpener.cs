/*
 * Rolls one pack into stones, jades and perhaps an item, and pays each part out as it is rolled.
 * Open thins the stone types with RemoveRandom, adds the stacks to the catalogue's pack items,
 * credits jades through EconomyManager and owns a drop from DropCandidates through ItemShop. The
 * returned PackContents records what was already credited, so a caller that credits it again would
 * pay twice.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>Draws the contents of one pack and credits every part of it at once.</summary>
public static class PackOpener
{
    public const int BuffStoneCount = 3;
    public const int CapesCategory = 3;
    public const int SkinsCategory = 4;
    public const int VictoryPosesCategory = 5;

    /// <summary>Draws and credits the contents of <paramref name="pack"/>; the pack itself was taken already.</summary>
    public static PackContents Open(Pack pack, ConfigRoot data)
    {
        int n = data.packItems.Count;
        var contents = new PackContents(n);

        var buff = Enumerable.Range(0, Math.Min(BuffStoneCount, n)).ToList();
        // Removing down to the wanted number leaves distinct types: with three buff stones and a
        // buffStoneAmount of 2, one goes and two stay. An amount above the count gives a negative
        // number, which removes nothing.
        RemoveRandom(buff, buff.Count - pack.buffStoneAmount);
        foreach (int s in buff)
            contents.stoneCounts[s] = pack.buffStoneStackAmount;

        var upgrade = Enumerable.Range(BuffStoneCount, Math.Max(0, n - BuffStoneCount)).ToList();
        RemoveRandom(upgrade, upgrade.Count - pack.upgradeStoneAmount);
        foreach (int s in upgrade)
            contents.stoneCounts[s] = pack.upgradeStoneStackAmount;

        for (int s = 0; s < n; s++)
        {
            if (contents.stoneCounts[s] > 0)
                data.packItems[s].Gain(contents.stoneCounts[s]);
        }

        float r = GameRandom.Range(0f, 1f);
        // The upper bound is exclusive, so the bands do not overlap: with lowMinJade 10 and
        // highMaxJade 50 the high roll gives 10 to 49 and the low one 1 to 9.
        contents.jades = r < pack.highJadeChance
            ? GameRandom.Range(pack.lowMinJade, pack.highMaxJade)
            : GameRandom.Range(1, pack.lowMinJade);
        EconomyManager.GetInstance().GainJade(contents.jades);

        float r2 = GameRandom.Range(0f, 1f);
        if (r2 > pack.itemDropChance)
            return contents;
        var candidates = DropCandidates(pack, data);
        if (candidates.Count == 0)
            return contents;
        var item = candidates[GameRandom.Range(0, candidates.Count)];
        contents.item = item;
        contents.itemKind = item.categoryIndex switch
        {
            SkinsCategory => 0,
            CapesCategory => 1,
            _ => 2,
        };
        ItemShop.Own(item);
        return contents;
    }

    /// <summary>Not-owned tier-1 capes (short enough), skins (special only if the pack allows) and victory poses.</summary>
    public static List<Item> DropCandidates(Pack pack, ConfigRoot data)
    {
        var candidates = new List<Item>();
        foreach (int c in new[] { CapesCategory, SkinsCategory, VictoryPosesCategory })
        {
            if (c >= data.itemCategories.Count)
                continue;
            var category = data.itemCategories[c];
            if (category.tier.Count == 0)
                continue;
            // Only the first tier is searched; with nothing left unowned there, the list comes
            // back empty and Open gives no item.
            foreach (var item in category.tier[0])
            {
                if (item.purchaseState != 0)
                    continue;
                bool passes = c switch
                {
                    CapesCategory => item.length <= pack.capeLength,
                    SkinsCategory => !item.isSpecial || pack.specialSkin,
                    _ => true,
                };
                if (passes)
                    candidates.Add(item);
            }
        }
        return candidates;
    }

    private static void RemoveRandom(List<int> list, int count)
    {
        for (int i = 0; i < count && list.Count > 0; i++)
            list.RemoveAt(GameRandom.Range(0, list.Count));
    }
}
