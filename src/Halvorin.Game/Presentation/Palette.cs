using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>
/// The colours that carry meaning in a fight: each enemy kind's range marker (white once it is in reach) and the
/// duel's two sides. The standard set is red and green; the others use the orange, sky blue, yellow, vermilion and
/// teal that stay apart for eyes without one kind of cone. The markers' shapes tell the kinds apart as well.
/// </summary>
public sealed record Palette(Color Thug, Color Brute, Color Blinker, Color InRange, Color Player, Color Opponent)
{
    public static readonly Palette Standard = new(Color.Black, new Color(0.85f, 0.12f, 0.1f), new Color(0.2f, 0.8f, 0.25f),
        Color.White, Color.FromHex("#B84E00FF"), new Color(0.35f, 0.6f, 0.85f));

    public static readonly Palette Deuteranopia = new(Color.Black, new Color(0.9f, 0.62f, 0f), new Color(0.34f, 0.71f, 0.91f),
        Color.White, new Color(0.9f, 0.62f, 0f), new Color(0f, 0.45f, 0.7f));

    public static readonly Palette Protanopia = new(Color.Black, new Color(0.94f, 0.89f, 0.26f), new Color(0.34f, 0.71f, 0.91f),
        Color.White, new Color(0.9f, 0.62f, 0f), new Color(0.34f, 0.71f, 0.91f));

    public static readonly Palette Tritanopia = new(Color.Black, new Color(0.9f, 0.2f, 0.35f), new Color(0f, 0.62f, 0.45f),
        Color.White, new Color(0.84f, 0.37f, 0f), new Color(0f, 0.62f, 0.7f));

    public static Palette For(ColorPreset preset) => preset switch
    {
        ColorPreset.Deuteranopia => Deuteranopia,
        ColorPreset.Protanopia => Protanopia,
        ColorPreset.Tritanopia => Tritanopia,
        _ => Standard,
    };

    /// <summary>The running world's palette (the player's preset).</summary>
    public static Palette Current => For(ComfortSettings.Current.Colors);

    /// <summary>A range marker's colour while its enemy is out of reach.</summary>
    public Color Marker(EnemyKind kind) => kind switch
    {
        EnemyKind.Blinker => Blinker,
        EnemyKind.Brute => Brute,
        _ => Thug,
    };

    /// <summary>The colour of a duel side: 0 the player, 1 the opponent.</summary>
    public Color Team(int index) => index == 0 ? Player : Opponent;
}
