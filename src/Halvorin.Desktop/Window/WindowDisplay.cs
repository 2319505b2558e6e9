using Halvorin.Engine;
using Halvorin.Game.Platform;
using Raylib_cs;

namespace Halvorin.Desktop.Window;

/// <summary>
/// The game's window as the display settings see it: windowed at a size (centred on its screen) or borderless over
/// the whole screen, vertical sync on or off. The sizes on offer are those the screen has room for.
/// </summary>
public sealed class WindowDisplay : IDisplay
{
    public IReadOnlyList<(int Width, int Height)> Sizes
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int width = Raylib.GetMonitorWidth(monitor);
            int height = Raylib.GetMonitorHeight(monitor);
            return FitOn(width, height);
        }
    }

    /// <summary>The sizes that fit a screen of <paramref name="width"/> × <paramref name="height"/> (all of them when it says nothing).</summary>
    public static List<(int Width, int Height)> FitOn(int width, int height)
    {
        var fits = DisplayMode.Sizes.Where(s => width <= 0 || height <= 0 || (s.Width <= width && s.Height <= height)).ToList();
        if (fits.Count == 0)
            fits.Add(DisplayMode.Sizes[0]);
        return fits;
    }

    public void Apply(DisplayMode mode)
    {
        if (mode.VSync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (mode.VSync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (mode.Borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        if (!mode.Borderless && (Raylib.GetScreenWidth() != mode.Width || Raylib.GetScreenHeight() != mode.Height))
        {
            Raylib.SetWindowSize(mode.Width, mode.Height);
            int monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            int x = (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - mode.Width) / 2);
            int y = (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - mode.Height) / 2);
            Raylib.SetWindowPosition(x, y);
        }
        Debug.Log($"Display: {(mode.Borderless ? "borderless full screen" : $"windowed {mode.Width}x{mode.Height}")}, " +
                  $"frame cap {(mode.FrameCap == 0 ? "none" : mode.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture))}, vertical sync {(mode.VSync ? "on" : "off")}");
    }
}
