using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>
/// How the window shows the game: windowed at a size or borderless over the whole screen, the frame cap (0 for none)
/// and vertical sync. Kept in the profile ("displayBorderless", "displayWidth", "displayHeight", "frameCap",
/// "verticalSync"); values out of range read as the defaults.
/// </summary>
public sealed record DisplayMode(bool Borderless, int Width, int Height, int FrameCap, bool VSync)
{
    public const string BorderlessKey = "displayBorderless";
    public const string WidthKey = "displayWidth";
    public const string HeightKey = "displayHeight";
    public const string FrameCapKey = "frameCap";
    public const string VSyncKey = "verticalSync";

    /// <summary>The caps on offer; 0 is none.</summary>
    public static readonly int[] FrameCaps = [60, 120, 144, 0];

    /// <summary>Window sizes on offer, where the screen holds them.</summary>
    public static readonly (int Width, int Height)[] Sizes =
    [
        (960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    public static readonly DisplayMode Default = new(false, 1280, 720, 60, false);

    public static DisplayMode Load(Engine.Platform.IPreferencesStore store)
    {
        int width = store.GetInt(WidthKey, Default.Width);
        int height = store.GetInt(HeightKey, Default.Height);
        // A size no screen has (a hand-edited store) falls back rather than opening a window nobody can use.
        if (width < 320 || height < 180 || width > 16384 || height > 16384)
            (width, height) = (Default.Width, Default.Height);
        int cap = store.GetInt(FrameCapKey, Default.FrameCap);
        if (Array.IndexOf(FrameCaps, cap) < 0)
            cap = Default.FrameCap;
        return new DisplayMode(store.GetInt(BorderlessKey, 0) == 1, width, height, cap, store.GetInt(VSyncKey, 0) == 1);
    }

    public void Save(Engine.Platform.IPreferencesStore store)
    {
        store.SetInt(BorderlessKey, Borderless ? 1 : 0);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FrameCapKey, FrameCap);
        store.SetInt(VSyncKey, VSync ? 1 : 0);
    }

    /// <summary>The running world's stored mode.</summary>
    public static DisplayMode Stored => Load(PlayerPrefs.Store);
}
