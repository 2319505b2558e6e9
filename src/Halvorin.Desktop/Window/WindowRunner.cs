using System.Globalization;
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Raylib_cs;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Runs a game world in a real window: a resizable "Halvorin" window showing the 1280×720 virtual screen
/// letterboxed, at the target frame rate; mouse and keys become touches; F11 toggles full screen; losing focus
/// pauses, closing quits.
/// </summary>
public static class WindowRunner
{
    /// <returns>The process exit code: 0, or non-zero when no window could be shown or the screenshot failed.</returns>
    public static int Run(GameWorld world, WindowOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 69;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Halvorin: the window could not be opened; run with --headless to play without a window.");
            return 69;
        }
        // Escape is the game's pause corner, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int fps = options.TargetFps;
        Raylib.SetTargetFPS(fps);

        Screen.Width = 1280;
        Screen.Height = 720;
        var (font, fontSource, ownsFont) = FontLoader.Load(options.ContentDir);
        Debug.Log("Font: " + fontSource);
        var renderer = new RaylibRenderer(Screen.Width, Screen.Height, font, ownsFont);
        var previousMeasurer = TextMetrics.Measurer;
        // The same glyph advances a headless layout check measures with; raylib's own measure for its built-in font.
        var metrics = ownsFont ? FontMetrics.Load(fontSource, FontLoader.Codepoints(options.ContentDir)) : null;
        TextMetrics.Measurer = metrics != null ? metrics.Measure : renderer.Measure;
        var input = new DesktopInput(world.Input);
        var frameTimes = new List<double>();
        var engineTimes = new List<double>();
        var clock = new System.Diagnostics.Stopwatch();
        bool focused = Raylib.IsWindowFocused();
        bool closedByUser = false;
        int frame = 0;
        int exitCode = 0;
        int lastCommands = 0, lastVertices = 0;
        TimeSpan firstFrameAfter = TimeSpan.Zero;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose())
                {
                    closedByUser = true;
                    break;
                }
                if (Application.IsQuitting)
                    break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                    Raylib.ToggleBorderlessWindowed();
                // Only a change counts: a window manager-less display may never give focus at all.
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.NotifyPause(!focused);
                }
                if (Application.TargetFrameRate > 0 && Application.TargetFrameRate != fps)
                {
                    fps = Application.TargetFrameRate;
                    Raylib.SetTargetFPS(fps);
                }

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
                input.Collect(box);
                float dt = frame == 0 ? 1f / Math.Max(1, fps) : Math.Min(Raylib.GetFrameTime(), 0.5f);

                clock.Restart();
                world.Step(dt);
                renderer.Build(world);
                engineTimes.Add(clock.Elapsed.TotalMilliseconds);
                lastCommands = renderer.List.Commands.Count;
                lastVertices = renderer.List.VertexCount;
                renderer.Draw();
                Raylib.BeginDrawing();
                renderer.Present(box);
                Rlgl.DrawRenderBatchActive();
                frameTimes.Add(clock.Elapsed.TotalMilliseconds);
                frame++;
                bool last = options.Frames is { } n && frame >= n;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                    exitCode = 1;
                Raylib.EndDrawing();
                if (frame == 1)
                    firstFrameAfter = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                if (last)
                    break;
            }
            world.NotifyQuit();
        }
        finally
        {
            TextMetrics.Measurer = previousMeasurer;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        if (options.ReportFrameTimes || options.ScreenshotPath != null)
        {
            Console.WriteLine(FrameTimeReport("frame time (update + draw)", frameTimes));
            Console.WriteLine(FrameTimeReport("of which engine (update + draw list)", engineTimes));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"last frame: {lastCommands} draw commands, {lastVertices} vertices"));
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame drawn {firstFrameAfter.TotalMilliseconds:0} ms after process start; resident memory at exit {self.WorkingSet64 / (1024 * 1024)} MB, managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB"));
        }
        if (closedByUser)
            Debug.Log("Window closed");
        return exitCode;
    }

    /// <summary>Reads the window's pixels now (before the buffers swap) and writes them as PNG.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
                Console.Error.WriteLine($"Halvorin: could not write the screenshot to {full}");
            else
                Console.WriteLine($"Screenshot saved: {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Halvorin: could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>"what over N frames: median X ms, 99th percentile Y ms, max Z ms".</summary>
    public static string FrameTimeReport(string what, IReadOnlyList<double> milliseconds)
    {
        if (milliseconds.Count == 0)
            return what + ": no frames drawn";
        var sorted = milliseconds.OrderBy(x => x).ToArray();
        double Percentile(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} over {sorted.Length} frames: median {Percentile(0.5):0.00} ms, 99th percentile {Percentile(0.99):0.00} ms, max {sorted[^1]:0.00} ms");
    }
}
