using Halvorin.Desktop.Window;
using Halvorin.Engine;

namespace Halvorin.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        string? screenshot = null;
        int? frames = null;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: frames = n; i++; break;
                case "--headless": headless = true; break;
                case "--profile" or "--content" or "--language" when i + 1 < args.Length: i++; break;
            }
        }
        var world = new GameWorld();
        ShellPreview.Build();
        if (headless)
        {
            for (int f = 0; f < (frames ?? 60); f++)
                world.Step(1 / 60f);
            return 0;
        }
        return WindowRunner.Run(world, new WindowOptions
        {
            ScreenshotPath = screenshot,
            Frames = frames ?? (screenshot != null ? 30 : null),
            ContentDir = Path.Combine(AppContext.BaseDirectory, "content"),
        });
    }
}
