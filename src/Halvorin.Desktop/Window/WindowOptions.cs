namespace Halvorin.Desktop.Window;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Halvorin";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Save the window's picture here as PNG after <see cref="Frames"/> frames, then stop.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to draw before the screenshot (or before stopping, without one); null runs until closed.</summary>
    public int? Frames { get; set; }

    /// <summary>Folder whose Data/Translations/*.json name the characters the font must hold.</summary>
    public string? ContentDir { get; set; }

    /// <summary>The font being rasterised on a worker since the start; null loads it when the window opens.</summary>
    public Task<Rendering.FontLoader.Prepared?>? Font { get; set; }

    /// <summary>Print the frame-time figures (update + draw) when the run ends.</summary>
    public bool ReportFrameTimes { get; set; }

    public int TargetFps { get; set; } = 60;

    /// <summary>Opens the window borderless over the whole screen (the player's stored display mode).</summary>
    public bool Borderless { get; set; }

    /// <summary>Opens the window with vertical sync.</summary>
    public bool VSync { get; set; }

    /// <summary>The game's display settings reach this window (false for the renderer's own preview).</summary>
    public bool GameDisplay { get; set; }

    /// <summary>A line drawn over the game while it returns text (the profile cannot be saved, for one).</summary>
    public Func<string?>? Notice { get; set; }

    /// <summary>Run uncapped and, after the frames, as many frames that only clear and present, to compare.</summary>
    public bool MeasureFloor { get; set; }

    /// <summary>The clock that paces the frames.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The game booting beside the window: called on the window's thread once the window, its font and renderer are
    /// ready, before anything touches the world, and returns when the boot is over: null to go on to the first frame,
    /// or the exit code of a start that ended in its boot (the window then closes). Null: the world is ready.
    /// </summary>
    public Func<int?>? WaitForWorld { get; set; }

    /// <summary>The game's stop signals, installed before its boot; null: the window installs its own.</summary>
    internal StopSignals? Stop { get; set; }
}
