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
    private const int VirtualWidth = 1280, VirtualHeight = 720;

    /// <returns>The process exit code: 0, or non-zero when no window could be shown or the screenshot failed.</returns>
    public static int Run(GameWorld world, WindowOptions options)
    {
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Debug.LogExit(noDisplay);
            return 69;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogExit("Halvorin: the window could not be opened; run with --headless to play without a window.");
            return 69;
        }
        // Escape is the game's pause corner, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Borderless)
            Raylib.ToggleBorderlessWindowed();
        // Measuring runs the loop flat out, so a frame's time is its cost and not the wait for the next one.
        int fps = options.MeasureFloor ? 0 : options.TargetFps;
        // The loop paces itself, reading the window's events while it waits, so no quick click falls between frames.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(options.Clock);

        var fontClock = System.Diagnostics.Stopwatch.StartNew();
        var (fonts, fontSource) = PreparedFont(options) is { } prepared ? FontLoader.Load(prepared) : FontLoader.Load(options.ContentDir);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Font: {fontSource} ({fontClock.ElapsedMilliseconds} ms)"));
        var renderer = new RaylibRenderer(VirtualWidth, VirtualHeight, fonts);
        // Raw button events keep a click whose press and release come in one poll (touchpad taps).
        using var rawButtons = X11RawButtons.TryOpen(out string noRawButtons);
        Debug.Log(rawButtons != null ? "Input: every mouse press and release is read from the X server's raw events"
            : "Input: mouse button by state only (" + noRawButtons + ")");
        // Nothing above touched the world, which may still be booting on another thread.
        if (options.WaitForWorld is { } waitForWorld)
        {
            int? ended;
            try
            {
                ended = waitForWorld();
            }
            catch
            {
                renderer.Dispose();
                Raylib.CloseWindow();
                throw;
            }
            if (ended is int code)
            {
                renderer.Dispose();
                Raylib.CloseWindow();
                return code;
            }
        }
        if (options.GameDisplay)
            world.Set<Halvorin.Game.Platform.IDisplay>(new WindowDisplay());
        Screen.Width = VirtualWidth;
        Screen.Height = VirtualHeight;
        var previousMeasurer = TextMetrics.Measurer;
        TextMetrics.Measurer = renderer.Measure;
        var input = new DesktopInput(world.Input, rawButtons);
        if (options.GameDisplay)
            world.Set(input.Gamepads);
        // The game's own signals when it has them (they also cover its boot and its quit); else this window's.
        using var ownSignals = options.Stop == null ? StopSignals.Install(line => Debug.LogTo(world, line)) : null;
        var stopSignals = options.Stop ?? ownSignals!;
        var frameTimes = new List<double>();
        var engineTimes = new List<double>();
        var allocated = new List<double>();
        var clock = new System.Diagnostics.Stopwatch();
        var frameClock = new System.Diagnostics.Stopwatch();
        bool focused = Raylib.IsWindowFocused();
        bool closedByUser = false;
        int frame = 0;
        int exitCode = 0;
        int lastCommands = 0, lastVertices = 0;
        TimeSpan firstFrameAfter = TimeSpan.Zero;
        List<double>? floorTimes = null;
        // Processor time of every thread (the software rasteriser draws on several): a cost that a busy machine
        // stretches less than the wall clock.
        TimeSpan cpuAtSecondFrame = TimeSpan.Zero, sceneCpu = TimeSpan.Zero, floorCpu = TimeSpan.Zero;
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
                if (stopSignals.StopNow())
                {
                    Debug.Log("Stopped by a signal: quitting");
                    break;
                }
                pacer.StartFrame(FramePacer.FrameAt(fps));
                // Only a change counts: a window manager-less display may never give focus at all.
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.NotifyPause(!focused);
                }
                // The player's frame cap; 0 runs uncapped (vertical sync, if on, still paces the swaps).
                if (!options.MeasureFloor && Application.TargetFrameRate >= 0)
                    fps = Application.TargetFrameRate;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
                input.Collect(box);
                if (input.TakeFullScreenToggle())
                {
                    // Through the display settings, so the choice is kept and the settings page shows it.
                    if (options.GameDisplay)
                        Halvorin.Game.Platform.Display.ToggleFullScreen();
                    else
                        Raylib.ToggleBorderlessWindowed();
                }
                float dt = frame == 0 ? 1f / Math.Max(1, fps) : Math.Min(Raylib.GetFrameTime(), 0.5f);
                // On a grid of 2^-14 s (61 µs, never seen): a fight's recording then keeps each step in a byte or two.
                dt = Halvorin.Game.Combat.FightRecording.OnStepGrid(dt);

                if (frame == 0)
                    frameClock.Restart();
                if (frame == 1)
                    cpuAtSecondFrame = Environment.CpuUsage.TotalTime;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                world.Step(dt);
                renderer.Build(world);
                engineTimes.Add(clock.Elapsed.TotalMilliseconds);
                string? notice = options.Notice?.Invoke();
                // Drawing, presenting and waiting touch no game state: a stop request may quit the game meanwhile.
                using var outside = stopSignals.OutsideTheGame();
                Poll(input, box);
                lastCommands = renderer.List.Commands.Count;
                lastVertices = renderer.List.VertexCount;
                renderer.DrawFrame(box);
                if (notice != null)
                    DrawNotice(notice, fonts.For(18f), box);
                Rlgl.DrawRenderBatchActive();
                Poll(input, box);
                frame++;
                bool last = options.Frames is { } n && frame >= n;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                    exitCode = 1;
                Raylib.EndDrawing();
                input.Sample(box);
                // From the frame's start to the end of its swap: the whole frame, input and presenting included.
                frameTimes.Add(frameClock.Elapsed.TotalMilliseconds);
                allocated.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                WaitForNextFrame(pacer, input, box);
                frameClock.Restart();
                if (frame == 1)
                    firstFrameAfter = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                if (last)
                    break;
            }
            sceneCpu = Environment.CpuUsage.TotalTime - cpuAtSecondFrame;
            world.NotifyQuit();
            if (options.MeasureFloor && !closedByUser)
            {
                var cpuBefore = Environment.CpuUsage.TotalTime;
                floorTimes = MeasureFloor(Math.Max(frame, 60));
                floorCpu = Environment.CpuUsage.TotalTime - cpuBefore;
            }
        }
        finally
        {
            TextMetrics.Measurer = previousMeasurer;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        if (options.ReportFrameTimes || options.ScreenshotPath != null)
        {
            // The first frame pays for uploads and warm-up; it is reported on its own line below.
            var steady = frameTimes.Count > 1 ? frameTimes.GetRange(1, frameTimes.Count - 1) : frameTimes;
            Console.WriteLine(FrameTimeReport("whole frame (update, draw, present)", steady));
            Console.WriteLine(FrameTimeReport("of which engine (update + draw list)", engineTimes));
            if (floorTimes != null)
            {
                Console.WriteLine(FrameTimeReport("floor (clear and present only)", floorTimes));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"whole frame / floor (medians): {Median(steady) / Math.Max(1e-6, Median(floorTimes)):0.0}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"processor time per frame, all threads: scene {sceneCpu.TotalMilliseconds / Math.Max(1, steady.Count):0.00} ms, floor {floorCpu.TotalMilliseconds / Math.Max(1, floorTimes.Count):0.00} ms"));
            }
            var steadyAllocated = allocated.Count > 1 ? allocated.GetRange(1, allocated.Count - 1) : allocated;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated on the main thread per frame: median {Median(steadyAllocated):0} B, mean {(steadyAllocated.Count == 0 ? 0 : steadyAllocated.Average()):0} B"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"last frame: {lastCommands} draw commands, {lastVertices} vertices, {renderer.DrawCalls} draw calls, {(renderer.DrewDirectly ? "drawn straight into the window" : "drawn at 1280x720 and scaled into the window")}"));
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame drawn {firstFrameAfter.TotalMilliseconds:0} ms after process start; resident memory at exit {self.WorkingSet64 / (1024 * 1024)} MB, peak {self.PeakWorkingSet64 / (1024 * 1024)} MB, managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB"));
        }
        if (closedByUser)
            Debug.Log("Window closed");
        return exitCode;
    }

    /// <summary>The font the worker rasterised; null (the window loads one itself) when there is none or it failed.</summary>
    private static FontLoader.Prepared? PreparedFont(WindowOptions options)
    {
        if (options.Font == null)
            return null;
        try
        {
            return options.Font.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Debug.Log("Font: rasterising ahead failed, loading it now: " + ex.Message);
            return null;
        }
    }

    /// <summary>A thin dark band along the top edge, above the menus' panels, with the notice in the accent colour.</summary>
    private static void DrawNotice(string text, Font font, Letterbox box)
    {
        float size = MathF.Max(12f, 18f * box.Scale);
        var measured = Raylib.MeasureTextEx(font, text, size, 1f);
        float padding = size * 0.5f;
        float boxWidth = box.VirtualWidth * box.Scale;
        float width = MathF.Min(measured.X + padding * 2, boxWidth);
        float x = box.OffsetX + (boxWidth - width) / 2;
        float y = box.OffsetY;
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, measured.Y + 4), new Raylib_cs.Color(10, 10, 12, 225));
        Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x + padding, y + 2), size, 1f, new Raylib_cs.Color(232, 122, 40, 255));
    }

    /// <summary>Sleeps out the rest of the frame in short steps, reading the window's events after each.</summary>
    private static void WaitForNextFrame(FramePacer pacer, DesktopInput input, Letterbox box)
    {
        for (var wait = pacer.NextWait(PollEvery); wait > TimeSpan.Zero; wait = pacer.NextWait(PollEvery))
        {
            Thread.Sleep(wait);
            Poll(input, box);
        }
    }

    private static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(2);

    /// <summary>Reads the window's events now; a slow frame polls several times, so a quick click is not lost.</summary>
    private static void Poll(DesktopInput input, Letterbox box)
    {
        Raylib.PollInputEvents();
        input.Sample(box);
    }

    /// <summary>Frames that only clear the window and swap: what any frame costs at least in this window.</summary>
    private static List<double> MeasureFloor(int frames)
    {
        var times = new List<double>(frames);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i <= frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i > 0)
                times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(sorted.Length - 1) / 2];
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
