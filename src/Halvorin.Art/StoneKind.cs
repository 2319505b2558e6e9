namespace Halvorin.Art;

/// <summary>What a stone does, which decides its look.</summary>
public enum StoneKind
{
    Unknown,
    Soul,
    Score,
    Progress,
    Upgrade,
    Tier,
    Luck,
    Ancient,
}
