namespace Halvorin.Game.Platform;

/// <summary>The window the game is shown in: the sizes it can take, and a mode to put it in.</summary>
public interface IDisplay
{
    /// <summary>The window sizes this screen has room for, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> Sizes { get; }

    /// <summary>Puts the window in <paramref name="mode"/> now (the frame cap is the game's own, through the target frame rate).</summary>
    void Apply(DisplayMode mode);
}
