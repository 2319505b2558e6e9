using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>What one opened pack gave: a count per stone type, jades, and at most one item.</summary>
public sealed class PackContents
{
    public PackContents(int stoneTypes) => stoneCounts = new int[stoneTypes];

    public readonly int[] stoneCounts;
    public int jades;

    /// <summary>The dropped item, or null.</summary>
    public Item? item;

    /// <summary>0 skin, 1 cape, 2 victory pose; -1 without an item.</summary>
    public int itemKind = -1;
}
