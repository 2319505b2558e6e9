namespace Halvorin.Art;

/// <summary>A stone's kind and, for upgrade stones, the weapon type (0 fist … 4 polearm; -1 none).</summary>
public readonly record struct StoneLook(StoneKind Kind, int WeaponType = -1)
{
    private static readonly string[] WeaponWords = ["fist", "dagger", "sword", "axe", "pole"];

    /// <summary>Guesses the look from words in the id ("soulStone", "swordStone", "tierStone", "luckStone" …).</summary>
    public static StoneLook FromId(string id)
    {
        string s = id.ToLowerInvariant();
        for (int w = 0; w < WeaponWords.Length; w++)
            if (s.Contains(WeaponWords[w]) || (w == 4 && s.Contains("spear")))
                return new StoneLook(StoneKind.Upgrade, w);
        if (s.Contains("soul"))
            return new StoneLook(StoneKind.Soul);
        if (s.Contains("score"))
            return new StoneLook(StoneKind.Score);
        if (s.Contains("progress") || s.Contains("wave"))
            return new StoneLook(StoneKind.Progress);
        if (s.Contains("tier"))
            return new StoneLook(StoneKind.Tier);
        if (s.Contains("luck") || s.Contains("fortune") || s.Contains("bonus"))
            return new StoneLook(StoneKind.Luck);
        if (s.Contains("ancient") || s.Contains("relic"))
            return new StoneLook(StoneKind.Ancient);
        if (s.Contains("upgrade"))
            return new StoneLook(StoneKind.Upgrade);
        return new StoneLook(StoneKind.Unknown);
    }

    /// <summary>The look of stone number <paramref name="index"/> in the catalogue's stone list.</summary>
    public static StoneLook FromIndex(int index) => index switch
    {
        0 => new StoneLook(StoneKind.Soul),
        1 => new StoneLook(StoneKind.Score),
        4 => new StoneLook(StoneKind.Progress),
        9 => new StoneLook(StoneKind.Tier),
        >= 5 and <= 8 => new StoneLook(StoneKind.Upgrade, index - 5),
        _ => new StoneLook(StoneKind.Unknown),
    };
}
