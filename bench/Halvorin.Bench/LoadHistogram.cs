/*
 * Boots a game host on a throwaway profile, steps it through 600 unmeasured frames, then times
 * each further step together with the building of its draw list. Scene loads are noted by frame
 * index as they happen, so the report can set slow frames beside the nearest load. Printing starts
 * only once the timing and the allocation readings are finished, which keeps its own cost out of
 * the figures.
 */
using System.Globalization;
using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Scenes;

namespace Halvorin.Bench;

/// <summary>
/// A headless survival run (a development build: no ads in between) played by the scripted player, who plays again after every game over, so scene loads
/// behind the loading cover come round again and again. Prints a histogram of the frame times (update and draw list)
/// and the frames over 16.7 ms, and what the main thread allocated per frame.
/// <c>dotnet run -c Release --project bench/Halvorin.Bench -- --load-histogram [frames]</c>
/// </summary>
public static class LoadHistogram
{
    /// <summary>
    /// Exclusive upper bounds in milliseconds, ascending: a time of exactly 16.7 falls in the
    /// 16.7-33 bin. The infinite last edge gives every finite time a bin, so the search in Print
    /// finds an index.
    /// </summary>
    private static readonly double[] Edges = [0.05, 0.1, 0.25, 0.5, 1, 2, 4, 8, 16.7, 33, 100, double.PositiveInfinity];

    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits only, so "-5" or "1,000" falls back to 20,000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 20_000;
        Debug.ToConsole = false;
        var profile = Path.Combine(Path.GetTempPath(), "halvorin-histogram-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new DesktopOptions { ProfileDir = profile, Language = "English", Seed = 7, Dev = true });
            host.Boot();
            SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
            SurvivalScene.OpenForDev(host.World, autoplay: true, seed: 7);
            var drawing = new FrameDrawing();
            var list = new DrawList();
            // Warm up the code paths a first run goes through once.
            for (int i = 0; i < 600; i++)
            {
                host.Step();
                drawing.Build(host.World, list);
            }
            // Allocated at full size before the baseline is read, so the array doesn't count
            // towards the bytes per frame.
            var times = new double[frames];
            var loadFrames = new List<int>();
            int frame = 0;
            // The handler captures the variable, not its value, so a load is recorded under the
            // frame being stepped. Subscribing after the warm-up leaves earlier loads out.
            host.World.Scenes.SceneLoaded += _ => loadFrames.Add(frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            var clock = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                frame = i;
                clock.Restart();
                host.Step();
                drawing.Build(host.World, list);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            // The byte count covers this thread only, while the collection count is for the whole
            // process.
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            collections = GC.CollectionCount(0) - collections;
            Print(times, loadFrames, allocated, collections);
            return 0;
        }
        finally
        {
            // The host is disposed on leaving the outer try, before this delete runs. A failed or
            // missing directory doesn't spoil the result.
            try
            {
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Nearest(List<int> loads, int frame)
    {
        if (loads.Count == 0)
            return "no load";
        // On a tie MinBy keeps the earlier load: with loads at 100 and 110, frame 105 gives "+5".
        // A negative number means the load came after the frame.
        int nearest = loads.MinBy(l => Math.Abs(l - frame));
        return string.Create(CultureInfo.InvariantCulture, $"{frame - nearest:+0;-0;0} frames from a load");
    }

    private static void Print(double[] times, List<int> loadFrames, long allocated, int collections)
    {
        var inv = CultureInfo.InvariantCulture;
        var counts = new int[Edges.Length];
        foreach (var t in times)
            counts[Array.FindIndex(Edges, e => t < e)]++;
        Console.WriteLine(string.Create(inv, $"{times.Length} frames at 60 per game second, {loadFrames.Count} scene loads"));
        double low = 0;
        for (int i = 0; i < Edges.Length; i++)
        {
            string range = double.IsPositiveInfinity(Edges[i]) ? $">= {low} ms" : $"{low}-{Edges[i]} ms";
            // Log scale, so rare slow frames stay visible beside thousands of fast ones: of 20,000
            // frames, a bin of 100 draws 23 marks and a full one 50.
            int bar = counts[i] == 0 ? 0 : Math.Max(1, (int)Math.Round(50.0 * Math.Log10(1 + counts[i]) / Math.Log10(1 + times.Length)));
            Console.WriteLine(string.Create(inv, $"{range,14} {counts[i],7} {new string('#', bar)}"));
            low = Edges[i];
        }
        var sorted = times.Order().ToArray();
        // An even number of frames takes the upper of the two middle times as the median.
        Console.WriteLine(string.Create(inv,
            $"median {sorted[sorted.Length / 2]:0.000} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, max {sorted[^1]:0.0} ms; over 16.7 ms: {times.Count(t => t > 16.7)}"));
        var slowest = Enumerable.Range(0, times.Length).OrderByDescending(i => times[i]).Take(5)
            .Select(i => string.Create(inv, $"{times[i]:0.0} ms at frame {i} ({Nearest(loadFrames, i)})"));
        Console.WriteLine("slowest: " + string.Join("; ", slowest));
        foreach (int f in loadFrames.Take(8))
            Console.WriteLine(string.Create(inv, $"  load at frame {f}: {times[f]:0.0} ms, the frame after {(f + 1 < times.Length ? times[f + 1] : 0):0.0} ms"));
        Console.WriteLine(string.Create(inv,
            $"allocated {allocated / (double)times.Length:0} B per frame on average, {collections} gen-0 collections"));
    }
}
