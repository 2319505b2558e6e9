/*
 * Parses the hex strings once into shared read-only colours, and derives further colours from them
 * by blending or by hue. Hash and FromHash work as a chain: text becomes a number and the number
 * becomes a hue, so equal text gets the same colour in each run.
 */
using Halvorin.Engine;

namespace Halvorin.Art;

/// <summary>The game's one palette: dark inks, a warm accent (#B84E00) and a few clear signal colours.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#0E1016");
    public static readonly Color Night = Color.FromHex("#171A24");
    public static readonly Color Slate = Color.FromHex("#2B3040");
    public static readonly Color Steel = Color.FromHex("#5C6478");
    public static readonly Color Mist = Color.FromHex("#A9B1C2");
    public static readonly Color Bone = Color.FromHex("#F3EBDD");

    public static readonly Color Accent = Color.FromHex("#B84E00");
    public static readonly Color AccentLight = Color.FromHex("#EA7C2A");
    public static readonly Color AccentDeep = Color.FromHex("#6E2C00");

    public static readonly Color Gold = Color.FromHex("#F4B93E");
    public static readonly Color GoldDeep = Color.FromHex("#A0620C");
    public static readonly Color Soul = Color.FromHex("#62DBF5");
    public static readonly Color SoulDeep = Color.FromHex("#2458C9");
    public static readonly Color Jade = Color.FromHex("#3BCB8B");
    public static readonly Color JadeDeep = Color.FromHex("#0E6443");
    public static readonly Color Blood = Color.FromHex("#D0323A");
    public static readonly Color BloodDeep = Color.FromHex("#6E0F18");
    public static readonly Color Violet = Color.FromHex("#9B6BF0");
    public static readonly Color VioletDeep = Color.FromHex("#432585");
    public static readonly Color Ice = Color.FromHex("#BFE6FF");
    public static readonly Color IceDeep = Color.FromHex("#3F78B8");

    /// <summary>Dark translucent panel fill used by every menu surface.</summary>
    public static readonly Color PanelFill = Color.FromHex("#151821DC");
    public static readonly Color PanelEdge = Color.FromHex("#3C4358");

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// White takes on c's alpha first, so both ends of the blend are equally translucent and only
    /// the colour moves.
    /// </summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    /// <summary>
    /// Blends towards Ink instead of pure black, which keeps shadows in the palette's cold tint;
    /// c's alpha is kept as in Lighter.
    /// </summary>
    public static Color Darker(Color c, float t) => Color.Lerp(c, Ink.WithAlpha(c.A), t);

    /// <summary>A saturated colour picked by hue from a hash, for things the art has no special look for.</summary>
    public static Color FromHash(uint hash)
    {
        // The hue moves in whole degrees, so hashes 0 and 360 give the same colour.
        float h = (hash % 360) / 360f, s = 0.62f, v = 0.88f;
        float r = Channel(5), g = Channel(3), b = Channel(1);
        return new Color(r, g, b);

        float Channel(float n)
        {
            // HSV to RGB without a branch per sector. For hash 0, Channel(5) has k = 5 and stays
            // at 0.88, while Channel(3) and Channel(1) drop to 0.88 - 0.88 * 0.62 = 0.3344: a red.
            float k = (n + h * 6) % 6;
            return v - v * s * MathF.Max(0, MathF.Min(k, MathF.Min(4 - k, 1)));
        }
    }

    /// <summary>Stable across runs (string.GetHashCode is randomised per process).</summary>
    public static uint Hash(string text)
    {
        // FNV-1a, mixing in whole UTF-16 units, not bytes; it relies on the product wrapping at 32
        // bits.
        uint h = 2166136261;
        foreach (char ch in text)
            h = (h ^ ch) * 16777619;
        return h;
    }
}
