using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>
/// The display settings as the game changes them: each change is stored in the profile and applied to the window at
/// once; the frame cap becomes the target frame rate.
/// </summary>
public static class Display
{
    public static IDisplay Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<IDisplay>(() => new NoWindowDisplay());
        set => GameWorld.Running.Set<IDisplay>(value ?? new NoWindowDisplay());
    }

    /// <summary>Stores <paramref name="mode"/>, applies it to the window and the frame rate.</summary>
    public static void Change(DisplayMode mode)
    {
        mode.Save(PlayerPrefs.Store);
        Application.TargetFrameRate = mode.FrameCap;
        Current.Apply(mode);
    }

    /// <summary>Full screen on or off (F11), the rest as stored.</summary>
    public static void ToggleFullScreen()
    {
        var mode = DisplayMode.Stored;
        Change(mode with { Borderless = !mode.Borderless });
    }
}
