/*
 * Holds the colours, corner radius, depth and text sizes for building UI, with one theme in effect
 * per world. Default reads the theme from the current world's context and drops to a shared
 * built-in instance when there is none. Properties are init-only, so a different look is a new
 * record, for instance Default with { Radius = 8 }, assigned back to Default.
 */
namespace Halvorin.Engine.UI;

/// <summary>The look <see cref="UiFactory"/> builds with: dark translucent panels and one accent colour.</summary>
public sealed record UiTheme
{
    /// <summary>The current world's theme.</summary>
    public static UiTheme Default
    {
        get => GameWorld.Current?.Context.Theme ?? Fallback;
        // Writes go to the running world only; Fallback stays as built.
        set => GameWorld.Running.Context.Theme = value;
    }

    private static readonly UiTheme Fallback = new();

    public Color Accent { get; init; } = Color.FromHex("#B84E00FF");
    public Color AccentTop { get; init; } = Color.FromHex("#D8691AFF");
    public Color Panel { get; init; } = new(0.06f, 0.06f, 0.08f, 0.82f);
    public Color PanelTop { get; init; } = new(0.13f, 0.12f, 0.14f, 0.86f);
    public Color PanelOutline { get; init; } = new(1, 1, 1, 0.08f);
    public Color Button { get; init; } = new(0.20f, 0.19f, 0.22f, 0.96f);
    public Color ButtonTop { get; init; } = new(0.30f, 0.28f, 0.31f, 0.96f);
    public Color Text { get; init; } = new(0.96f, 0.94f, 0.90f);
    public Color MutedText { get; init; } = new(0.70f, 0.67f, 0.63f);
    public Color Dim { get; init; } = new(0, 0, 0, 0.6f);
    public float Radius { get; init; } = 14;
    public float ButtonDepth { get; init; } = 6;
    public float TitleSize { get; init; } = 52;
    public float BodySize { get; init; } = 30;
    public float ButtonTextSize { get; init; } = 32;
}
