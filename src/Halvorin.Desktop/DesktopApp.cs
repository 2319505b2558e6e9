using System.Globalization;
using System.Runtime.ExceptionServices;
using Halvorin.Art;
using Halvorin.Desktop.Audio;
using Halvorin.Desktop.Platform;
using Halvorin.Desktop.Window;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Halvorin: {ex.Message}. Try --help.");
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // The build runs this to write the sprites and sounds beside the program; no profile, no window.
        if (options.Extra.TryGetValue(ShippedCache.Flag, out var bakeInto))
            return ShippedCache.Bake(bakeInto, options.ArtBackend);
        // Before the boot touches the profile: without a display there is nothing to show it on.
        if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
            return ExitBeforeHost(options, 69, noDisplay);
        // Before any thread of ours reads the environment, and before the window's GL context: logged once the log is open.
        string? shaderCache = options.Headless ? null : DriverShaderCache.ConfigureProcess();
        if (options.Extra.ContainsKey("--shell-preview"))
            return RunShellPreview(options);

        GameHost host;
        try
        {
            host = new GameHost(options);
        }
        catch (ProfileInUseException ex)
        {
            return ExitBeforeHost(options, 75, $"Halvorin: {ex.Message}");
        }
        catch (ProfileUnwritableException ex)
        {
            return ExitBeforeHost(options, 73, $"Halvorin: {ex.Message.TrimEnd('.')}; nothing in it was changed. Free some space or make it writable, then start again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ExitBeforeHost(options, 73, $"Halvorin: cannot use the profile folder: {ex.Message}");
        }
        RunningLog = host.World.Context.Log;
        if (shaderCache != null)
            Debug.LogTo(host.World, shaderCache);
        // From here a stop request quits in order, the boot and headless runs included; disposed after the host.
        var world = host.World;
        using var stop = StopSignals.Install(line => Debug.LogTo(world, line));
        // The watch's thread enters the world, so the quit's lines go to its log as the game's own thread's would.
        stop.QuitFromWatch = () =>
        {
            using var entered = world.Enter();
            host.Dispose();
        };
        // The glyphs are rasterised while the game boots; the window only uploads them.
        var font = Windowed(options)
            ? Task.Run(() => Rendering.FontLoader.Prepare(host.ContentDir))
            : null;
        using (host)
        {
            // A window opens on this thread while the game boots on another beside it: the window, its GL context
            // and every upload stay on the thread that made them. Headless runs and art dumps boot here.
            bool windowed = Windowed(options);
            Thread? booting = null;
            try
            {
                if (!windowed)
                    return BootGame(host, options, stop) ?? 0;
                // The stored display mode is read before the boot takes the store over.
                var window = WindowOptionsFor(host, options, font);
                window.Stop = stop;
                int? bootEnded = null;
                ExceptionDispatchInfo? bootFailed = null;
                booting = new Thread(() =>
                {
                    using var entered = world.Enter();
                    try
                    {
                        bootEnded = BootGame(host, options, stop);
                    }
                    catch (Exception ex)
                    {
                        bootFailed = ExceptionDispatchInfo.Capture(ex);
                    }
                })
                {
                    Name = "Boot",
                    IsBackground = true,
                };
                booting.Start();
                window.WaitForWorld = () =>
                {
                    booting.Join();
                    bootFailed?.Throw();
                    return bootEnded;
                };
                return WindowRunner.Run(world, window);
            }
            catch (Exception ex) when (ex is not ConfigException)
            {
                // Logged here rather than left to the runtime, so the host still stores what the profile holds.
                Debug.LogExit($"Halvorin: stopped by an unexpected error: {ex}");
                return 70;
            }
            finally
            {
                // The boot is over before the host goes, also when the window did not open.
                booting?.Join();
                DesktopAudio.Shutdown();
                RunningLog = null;
            }
        }
    }

    /// <summary>A run that shows the game in a window (not headless, not an art dump).</summary>
    private static bool Windowed(DesktopOptions options) => !options.Headless && !options.Extra.ContainsKey("--art-dump");

    /// <summary>
    /// Everything of a start that needs no window: the sprites and sounds, the boot and what the command line opens.
    /// Returns the exit code of a run that ends here, or null when the window takes over.
    /// </summary>
    private static int? BootGame(GameHost host, DesktopOptions options, StopSignals stop)
    {
        var world = host.World;
        // Windows read what earlier starts painted; headless runs and art dumps paint afresh.
        SpriteCache? spriteCache = null;
        var backend = Art.ArtBackends.Usable(options.ArtBackend, out var skiaFault);
        if (skiaFault != null)
            Debug.LogTo(world, $"Art: Skia is not usable here ({skiaFault}); our own rasteriser paints the sprites");
        if (Windowed(options))
        {
            spriteCache = new SpriteCache(SpriteCache.DefaultRoot(Audio.SoundCache.DefaultRoot()), SpriteCache.VersionFor(backend), line => Debug.LogTo(world, line),
                ShippedCache.SpritesRoot(ShippedCache.DefaultRoot));
            spriteCache.RemoveOtherVersions();
        }
        var art = new ProceduralArt(spriteCache, backend);
        SpriteLibrary.Source = art;
        // The sounds are made before the boot: the audio manager of the start-up scene takes its clips then.
        // Headless runs stay silent and skip the synthesis.
        if (!options.Headless)
            DesktopAudio.Initialize(shippedDir: ShippedCache.SoundsRoot(ShippedCache.DefaultRoot));
        return RunBooted(host, options, art, stop);
    }

    /// <summary>The log of the game this process plays, for a crash on a thread that has no world.</summary>
    public static GameLog? RunningLog { get; private set; }

    private static int? RunBooted(GameHost host, DesktopOptions options, ProceduralArt art, StopSignals stop)
    {
        // Played sessions look for the online services while the game boots; one-shot runs (screenshots, dumps,
        // headless frame counts) leave them alone unless a server was named.
        bool duel = options.Extra.TryGetValue("--autoplay", out var autoplay) && autoplay == DesktopOptions.AutoplayDuel;
        if (duel || options.Server is not null || (!options.Headless && options.ScreenshotPath is null && !options.Extra.ContainsKey("--art-dump")))
            host.StartOnline();
        try
        {
            host.Boot();
            BootTime = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        }
        catch (ConfigException ex)
        {
            Debug.LogExit(ex.Message);
            return 2;
        }
        var stoneIds = SetupManager.data!.packItems.Select(stone => stone.id).ToList();
        art.SetStoneIds(stoneIds);
        if (options.Extra.TryGetValue("--art-dump", out var dumpDir))
            return ArtDump.Run(dumpDir, stoneIds, art.Backend);
        if (options.Extra.ContainsKey("--showcase"))
        {
            if (options.Extra.TryGetValue("--weapon-level", out var level) && int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                Halvorin.Game.Scenes.ShowcaseScene.StartWeaponLevel = n;
            if (options.Extra.TryGetValue("--crowd", out var crowd) && int.TryParse(crowd, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size))
                Halvorin.Game.Scenes.ShowcaseScene.CrowdSize = Math.Clamp(size, 0, 60);
            Halvorin.Game.Scenes.ShowcaseScene.Open(host.World);
        }
        if (options.Extra.TryGetValue(ScreenOpener.Flag, out var screen))
            ScreenOpener.Attach(host.World, screen);
        if (options.Extra.TryGetValue("--scene", out var scene) && !OpenDevScene(host, options, scene))
            return 64;
        if (duel)
        {
            var player = new GameObject(nameof(DuelAutoplay)).AddComponent<DuelAutoplay>();
            player.seed = options.Seed ?? 5;
            if (options.Headless)
                return RunHeadlessDuel(host, player, stop);
        }
        if (options.Headless)
            return RunHeadless(host, options.Frames ?? 60, stop);

        // Paint what the first screen shows before its first frame, so the menu never stalls on it.
        var artClock = System.Diagnostics.Stopwatch.StartNew();
        var world = host.World;
        var rest = art.CreateFirst(Math.Clamp(SetupManager.backgroundId, 0, 2), line => Debug.LogTo(world, line));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Art: the first screen's sprites ready in {artClock.ElapsedMilliseconds} ms"));
        int paintingDone = 0;
        rest.ContinueWith(t =>
        {
            if (t.IsFaulted)
                Debug.LogTo(world, "Art: painting the other backgrounds failed: " + t.Exception!.GetBaseException().Message);
            else
                Volatile.Write(ref paintingDone, 1);
        }, TaskScheduler.Default);
        // Painting leaves a few hundred megabytes of scratch buffers behind: one compacting collection gives them back
        // to the system, on the main thread once the first frame is on screen (one pause, once). Sprites read back
        // from files leave only the pixels the first frame uploaded (the textures hold them now), a few megabytes
        // that the same collection gives back in a few milliseconds.
        bool compacted = false;
        int windowFirstFrame = Time.FrameCount + 1;
        world.AddEndOfFrameHook(() =>
        {
            if (compacted || Time.FrameCount <= windowFirstFrame || Volatile.Read(ref paintingDone) == 0)
                return;
            compacted = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        return null;
    }

    /// <summary>A start that fails before the profile is opened still leaves its line in the profile's game.log.</summary>
    private static int ExitBeforeHost(DesktopOptions options, int code, string line)
    {
        var log = new GameLog();
        // A folder that takes no writes gets no log: the line on standard error is all there is.
        string folder = Path.GetFullPath(options.ProfileDir ?? ProfileFolder.Default());
        if (ProfileFolder.WriteProblem(folder) is null)
            log.OpenFile(Path.Combine(folder, "game.log"));
        Debug.LogExit(log, line);
        log.CloseFile();
        return code;
    }

    /// <summary>Development builds can start straight into a fight scene (--dev --scene 3 [--autoplay]).</summary>
    private static bool OpenDevScene(GameHost host, DesktopOptions options, string scene)
    {
        if (!options.Dev)
        {
            Console.Error.WriteLine("Halvorin: --scene is for development builds; add --dev");
            return false;
        }
        var registered = host.World.Scenes.RegisteredIndices;
        if (!int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
            || !Halvorin.Game.Scenes.GameScenes.OpenForDev(host.World, index, options.Extra.ContainsKey("--autoplay"), options.Seed ?? 5))
        {
            Console.Error.WriteLine($"Halvorin: --scene {scene}: no such scene; the registered ones are {string.Join(", ", registered)}");
            return false;
        }
        return true;
    }

    /// <summary>From process start to the catalogue indexed.</summary>
    public static TimeSpan BootTime { get; private set; }

    /// <summary>No duel takes longer; a headless duel that has not ended by then reports so.</summary>
    public static readonly TimeSpan HeadlessDuelLimit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// One whole duel without a window, in real time (the other side, a practice opponent or a person, plays in
    /// real time too), then one line: outcome, both scores, both new ratings.
    /// </summary>
    private static int RunHeadlessDuel(GameHost host, DuelAutoplay player, StopSignals stop)
    {
        var clock = TimeProvider.System;
        long started = clock.GetTimestamp();
        var pacer = new FramePacer(clock);
        var frameTime = TimeSpan.FromSeconds(GameHost.FixedFrameTime);
        bool stopped = false;
        while (!player.Finished && clock.GetElapsedTime(started) < HeadlessDuelLimit)
        {
            if (stop.StopNow())
            {
                stopped = true;
                break;
            }
            host.Step();
            pacer.NextOnSchedule(frameTime);
            using (stop.OutsideTheGame())
                Thread.Sleep(pacer.NextWait(frameTime));
        }
        // A few more frames: the last room messages go out before the services stop.
        host.StepFrames(30);
        if (stopped)
        {
            Debug.Log("Stopped by a signal: quitting");
            return 0;
        }
        if (player.Result is not { } result)
        {
            Console.WriteLine("Halvorin: the duel did not end within " + HeadlessDuelLimit.TotalMinutes + " minutes");
            return 1;
        }
        Console.WriteLine("Halvorin: " + result);
        return result.Outcome is "win" or "loss" or "draw" ? 0 : 1;
    }

    private static int RunHeadless(GameHost host, int frames, StopSignals stop)
    {
        for (int i = 0; i < frames; i++)
        {
            if (stop.StopNow())
            {
                Debug.Log("Stopped by a signal: quitting");
                break;
            }
            host.Step();
        }
        Console.WriteLine(Summary(host));
        return 0;
    }

    /// <summary>How the game's window opens: in the display mode the profile keeps.</summary>
    public static WindowOptions WindowOptionsFor(GameHost host, DesktopOptions options, Task<Rendering.FontLoader.Prepared?>? font = null)
    {
        var display = DisplayMode.Load(host.Store);
        return new WindowOptions
        {
            Font = font,
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames ?? (options.ScreenshotPath != null ? 30 : null),
            ContentDir = host.ContentDir,
            Notice = () => host.ProfileNotice,
            MeasureFloor = options.Extra.ContainsKey("--floor"),
            Width = display.Width,
            Height = display.Height,
            Borderless = display.Borderless,
            VSync = display.VSync,
            TargetFps = display.FrameCap,
            GameDisplay = true,
        };
    }

    /// <summary>The renderer's own menu-like screen, without booting the game (a fixed load for measuring).</summary>
    private static int RunShellPreview(DesktopOptions options)
    {
        var world = new GameWorld();
        ShellPreview.Build();
        return WindowRunner.Run(world, new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames ?? (options.ScreenshotPath != null ? 30 : null),
            ReportFrameTimes = true,
            MeasureFloor = options.Extra.ContainsKey("--floor"),
        });
    }

    /// <summary>A few lines on the profile and catalogue the game loaded.</summary>
    public static string Summary(GameHost host)
    {
        var data = SetupManager.data!;
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            $"Halvorin: profile {host.ProfileDir}",
            string.Format(inv, "  player \"{0}\", rating {1}, mastery {2}, language {3}",
                SetupManager.playerName, SetupManager.rating, SetupManager.mastery, Translator.DeviceLanguage()),
            string.Format(inv, "  catalogue: {0} items in {1} categories, {2} packs, {3} stones, {4} achievements, {5} offers",
                SetupManager.items.Count, data.itemCategories.Count, data.packs.Count, data.packItems.Count,
                data.achievementCategories.Sum(g => g.achievements.Count), SetupManager.iapsById.Count),
        };
        foreach (var category in data.itemCategories)
        {
            int owned = category.items.Count(i => i.purchaseState == 1);
            lines.Add(string.Format(inv, "  {0}: {1} items, {2} owned, equipped {3}",
                category.id, category.items.Count, owned, category.equippedItemId));
        }
        lines.Add(string.Format(inv, "  scene {0} after {1} frames; booted in {2:0} ms from process start",
            SceneManager.ActiveSceneIndex, Time.FrameCount, BootTime.TotalMilliseconds));
        return string.Join(Environment.NewLine, lines);
    }
}
