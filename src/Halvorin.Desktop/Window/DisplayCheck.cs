namespace Halvorin.Desktop.Window;

/// <summary>raylib crashes when it opens a window with no display, so look before leaping.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Halvorin: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window.";

    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }
}
