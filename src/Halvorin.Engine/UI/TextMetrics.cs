namespace Halvorin.Engine.UI;

/// <summary>
/// Measures text for wrapping and alignment. The desktop installs its font's measure; without one (headless) an
/// estimate of 0.55 em per character keeps layouts sensible.
/// </summary>
public static class TextMetrics
{
    /// <summary>Width in pixels of <c>text</c> at <c>fontSize</c>.</summary>
    public static Func<string, float, float>? Measurer
    {
        get => GameWorld.Current?.Context.TextMeasurer;
        set => GameWorld.Running.Context.TextMeasurer = value;
    }

    public static float Measure(string text, float fontSize)
    {
        if (text.Length == 0)
            return 0;
        return GameWorld.Current?.Context.TextMeasurer?.Invoke(text, fontSize) ?? text.Length * fontSize * 0.55f;
    }
}
