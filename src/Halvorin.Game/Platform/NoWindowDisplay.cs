namespace Halvorin.Game.Platform;

/// <summary>The display of a game without a window: every size is on offer, and the last mode applied is remembered.</summary>
public sealed class NoWindowDisplay : IDisplay
{
    public IReadOnlyList<(int Width, int Height)> Sizes => DisplayMode.Sizes;

    public DisplayMode? Applied { get; private set; }

    public void Apply(DisplayMode mode) => Applied = mode;
}
