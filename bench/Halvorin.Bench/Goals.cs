/*
 * Gathers measured figures as rows, each with its aim and floor, and prints them as one table at
 * the end. RunAsync takes the groups one after another, so they do not disturb each other. Window
 * and relay figures come from child processes whose printed text is searched with the patterns
 * below, while fight logic and rankings call other benches' methods in this process. The patterns
 * and the wording of that output must therefore change together. Figures that could not be read
 * travel as null or NaN and are printed as "-" or "not measured".
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Halvorin.Engine;

namespace Halvorin.Bench;

/// <summary>
/// Where the game stands against its speed aims, in one step: the window runs (menu, fight and a crowd of 40 dressed
/// fighters beside the clear-and-present floor of the same window; the first frame from the build output and from a
/// published copy, warm and with empty user caches; memory), the fight's logic per frame, the rankings over HTTP and
/// the relay under duel load, each printed beside its aim and its floor with the machine's load average when it ran.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- goals [--skip-window] [--skip-load] [--skip-rankings]
/// [--duels 5000] [--frames 600]</para>
/// Window runs need a display; without one they run under xvfb-run (1280x720) when it is installed.
/// </summary>
internal static partial class Goals
{
    /// <summary>
    /// Holds text ready for printing. Met is null when there is nothing to judge, which Print shows
    /// as "-".
    /// </summary>
    private sealed record Row(string Figure, string Now, string Aim, string Floor, string Load, bool? Met);

    /// <summary>
    /// Times are in milliseconds and memory in MB, as the game prints them. A figure missing from
    /// the output is NaN.
    /// </summary>
    private sealed record WindowRun(double Median, double P99, double Floor, double FirstFrame, double Resident, double Peak);

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The exit code is 0 whether or not the aims are met; the table carries the verdict.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int frames = Option(args, "--frames", 600);
        int duels = Option(args, "--duels", 5000);
        var rows = new List<Row>();
        string work = Path.Combine(Path.GetTempPath(), "halvorin-goals-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        Console.WriteLine(string.Create(Inv, $"Halvorin goals, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {LoadAverage()}"));
        try
        {
            // The path of the game's build comes from this assembly's metadata. Without a build
            // only the window figures drop out and the other groups still run.
            string built = Path.Combine(Metadata("DesktopOutput"), "Halvorin.dll");
            if (!File.Exists(built))
                Console.WriteLine($"No game build at {built}: build it first (dotnet build -c Release)");
            else if (args.Contains("--skip-window"))
                Console.WriteLine("Window runs left out (--skip-window)");
            else if (!CanShowWindow())
                Console.WriteLine("No display and no xvfb-run: the window runs are left out");
            else
                WindowFigures(rows, built, work, frames);
            LogicFigures(rows);
            if (!args.Contains("--skip-rankings"))
                await RankingFiguresAsync(rows);
            if (!args.Contains("--skip-load"))
                RelayFigures(rows, duels);
        }
        finally
        {
            // A file still in use must not cost the user the table, so an IOException while
            // deleting is ignored and Print still runs.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Print(rows);
        return 0;
    }

    private static void WindowFigures(List<Row> rows, string built, string work, int frames)
    {
        Console.WriteLine("Window runs (1280x720, Release build output) ...");
        string warm = Path.Combine(work, "warm-cache");
        // Fills the warm cache; its figures are thrown away. The warm runs of the build output
        // below use the same folder.
        RunWindow(built, warm, work, "--screenshot", Path.Combine(work, "warmup.png"), "--frames", "5");
        var menu = RunWindow(built, warm, work, "--screenshot", Path.Combine(work, "menu.png"), "--frames", Str(frames), "--floor");
        rows.Add(FrameRow("menu whole frame (median / p99)", menu));
        var fight = RunWindow(built, warm, work, "--dev", "--scene", "3", "--autoplay", "--screenshot", Path.Combine(work, "fight.png"), "--frames", Str(frames), "--floor");
        rows.Add(FrameRow("fight whole frame (median / p99)", fight));
        // The crowd runs half as many frames, 300 by default, and is held to a fixed 6 ms where
        // the menu and fight are held to a multiple of the floor.
        var crowd = RunWindow(built, warm, work, "--showcase", "--crowd", "40", "--screenshot", Path.Combine(work, "crowd.png"), "--frames", Str(frames / 2), "--floor");
        rows.Add(crowd == null ? Missing("40 dressed fighters (median / p99)", "< 6 ms")
            : new Row("40 dressed fighters (median / p99)", Ms(crowd.Median) + " / " + Ms(crowd.P99), "< 6 ms", Ms(crowd.Floor), LoadNow(), crowd.Median < 6));

        // What a window of this machine costs before any game: the renderer's own screen, no boot, no sprites.
        var shell = RunWindow(built, Path.Combine(work, "shell-cache"), work, "--shell-preview", "--screenshot", Path.Combine(work, "shell.png"), "--frames", "2");
        string startFloor = shell == null ? "-" : Whole(shell.FirstFrame) + " ms (window alone)";
        string memoryFloor = shell == null ? "-" : Whole(shell.Resident) + " MB (window alone)";

        // Repeat keeps only the runs that gave figures, so a list may hold fewer than three.
        var warmBuilt = Repeat(3, () => RunWindow(built, warm, work, "--screenshot", Path.Combine(work, "w.png"), "--frames", "30"));
        // The new folder name is made inside the lambda, so each of the three runs meets an empty
        // cache.
        var coldBuilt = Repeat(3, () => RunWindow(built, Path.Combine(work, "cold-" + Guid.NewGuid().ToString("N")), work, "--screenshot", Path.Combine(work, "c.png"), "--frames", "30"));
        string? published = Publish(work);
        List<WindowRun> warmPublished = [], coldPublished = [];
        if (published != null)
        {
            // The published copy gets its own cache and its own warm-up run, so it does not start
            // on what the build output left behind.
            string pubWarm = Path.Combine(work, "warm-pub-cache");
            RunWindow(published, pubWarm, work, "--screenshot", Path.Combine(work, "warmup.png"), "--frames", "5");
            warmPublished = Repeat(3, () => RunWindow(published, pubWarm, work, "--screenshot", Path.Combine(work, "w.png"), "--frames", "30"));
            coldPublished = Repeat(3, () => RunWindow(published, Path.Combine(work, "cold-" + Guid.NewGuid().ToString("N")), work, "--screenshot", Path.Combine(work, "c.png"), "--frames", "30"));
        }
        // Read once after the start-up runs and shared by the three rows below.
        string load = LoadNow();
        // Both medians are shown but only the published one is judged; with no published run the
        // verdict stays open.
        rows.Add(new Row("first frame warm (build output / published)", Whole(MedianOf(warmBuilt, r => r.FirstFrame)) + " / " + Whole(MedianOf(warmPublished, r => r.FirstFrame)) + " ms",
            "<= 300 ms published", startFloor, load, warmPublished.Count == 0 ? null : MedianOf(warmPublished, r => r.FirstFrame) <= 300));
        // The slower of the two medians has to meet the aim: 700 and 900 ms pass, 700 and 1100 ms
        // do not.
        rows.Add(new Row("first frame cold, empty user caches (build / published)", Whole(MedianOf(coldBuilt, r => r.FirstFrame)) + " / " + Whole(MedianOf(coldPublished, r => r.FirstFrame)) + " ms",
            "<= 1000 ms", startFloor, load, coldBuilt.Count == 0 ? null : Math.Max(MedianOf(coldBuilt, r => r.FirstFrame), MedianOf(coldPublished, r => r.FirstFrame)) <= 1000));
        // Resident memory is taken from the long menu run, the peak from the cold starts of the
        // build output.
        double resident = menu?.Resident ?? double.NaN, peak = MedianOf(coldBuilt, r => r.Peak);
        rows.Add(new Row("resident in the window / peak on a cold start", Whole(resident) + " / " + Whole(peak) + " MB", "<= 200 / <= 400 MB", memoryFloor, load,
            double.IsNaN(resident) ? null : resident <= 200 && peak <= 400));
    }

    /// <summary>
    /// The lower bound of 1e-6 keeps the printed ratio from dividing by zero. A median of 3.0 ms
    /// over a floor of 1.5 ms prints as 2.0x and just meets the aim.
    /// </summary>
    private static Row FrameRow(string figure, WindowRun? run) => run == null ? Missing(figure, "<= 2x floor")
        : new Row(figure, Ms(run.Median) + " / " + Ms(run.P99), "<= 2x floor",
            Ms(run.Floor) + string.Create(Inv, $" ({run.Median / Math.Max(1e-6, run.Floor):0.0}x)"), LoadNow(), run.Median <= 2 * run.Floor);

    /// <summary>
    /// Drives the survival bench by hand, without BenchmarkDotNet, so Setup and Cleanup have to be
    /// called here.
    /// </summary>
    private static void LogicFigures(List<Row> rows)
    {
        Console.WriteLine("Fight logic (the survival bench's frame, 30 enemies) ...");
        var bench = new SurvivalBench();
        bench.Setup();
        double perFrame;
        double bytes;
        try
        {
            // Lets the JIT compile and optimise the frame's code, and the fight get going, before
            // anything is timed.
            for (int i = 0; i < 20_000; i++)
                bench.FightFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            perFrame = MedianBatch(() => bench.FightFrame(), 25, 2_000);
            // Spreads the bytes allocated on this thread over 25 x 2,000 = 50,000 frames. The
            // measuring's own delegate and array are counted too but come to far less than a byte
            // per frame, which is why the test is below 1 and not equal to 0.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (25.0 * 2_000);
        }
        finally
        {
            bench.Cleanup();
        }
        // The frame loop's own cost: a world with nothing in it.
        var empty = new GameWorld();
        for (int i = 0; i < 20_000; i++)
            empty.Step(1 / 60f);
        double floor = MedianBatch(() => empty.Step(1 / 60f), 25, 2_000);
        // Leaves no world set as the current one for the measurements that follow.
        GameWorld.SetCurrent(null);
        // perFrame is in nanoseconds, so 15,000 stands for the aim of 15 us.
        rows.Add(new Row("fight logic per frame (30 enemies)", string.Create(Inv, $"{perFrame / 1e3:0.0} us, {bytes:0} B"), "<= 15 us, 0 B",
            string.Create(Inv, $"{floor / 1e3:0.00} us (empty world)"), LoadNow(), perFrame <= 15_000 && bytes < 1));
    }

    private static async Task RankingFiguresAsync(List<Row> rows)
    {
        Console.WriteLine($"Rankings around a player among {RankingAroundBench.Players:N0} (seeded once into {RankingAroundBench.SeededFile}) ...");
        var bench = new RankingAroundBench();
        await bench.Setup();
        double http, store;
        try
        {
            // Measures the HTTP request first and then the store call alone, which serves as its
            // floor; both use 20 warm-up calls and 2,000 timed ones.
            http = await P99Async(bench.HttpAround, 20, 2_000);
            store = await P99Async(() => bench.StoreAround(), 20, 2_000);
        }
        finally
        {
            await bench.Cleanup();
        }
        rows.Add(new Row("rankings around a player, HTTP p99", string.Create(Inv, $"{http / 1e6:0.00} ms"), "<= 2 ms",
            string.Create(Inv, $"{store / 1e6:0.00} ms (store alone)"), LoadNow(), http <= 2e6));
    }

    private static void RelayFigures(List<Row> rows, int duels)
    {
        Console.WriteLine($"Relay under load ({duels} duels, the load bench in its own process) ...");
        // Read before the load starts, since the load bench would itself push the average up.
        string load = LoadNow();
        // Starts this same assembly again with the "load" command. If it cannot start or runs over
        // five minutes, RunProcess returns a message in place of the output; the relay pattern
        // then finds nothing and the row becomes "not measured".
        var output = RunProcess("dotnet", [typeof(Goals).Assembly.Location, "load", "--duels", Str(duels), "--seconds", "20"], null, TimeSpan.FromMinutes(5));
        var relay = RelayLine().Match(output);
        var held = HeldLine().Match(output);
        var bytes = AllocationLine().Match(output);
        if (!relay.Success)
        {
            rows.Add(Missing($"relay p99, {duels} duels", "<= 5 ms at 10,000 duels"));
            Console.WriteLine(output);
            return;
        }
        double p99 = double.Parse(relay.Groups["p99"].Value, Inv);
        string heldText = held.Success ? $", {held.Groups["end"].Value} held" : "";
        // The aim is set for 10,000 duels, so a smaller run, such as the default 5,000, shows its
        // figure without a verdict.
        rows.Add(new Row($"relay p99, {duels} duels asked{heldText}", relay.Groups["p99"].Value + " ms", "<= 5 ms at 10,000 duels",
            relay.Groups["p50"].Value + " ms (p50)", load, duels >= 10_000 ? p99 <= 5 : null));
        if (bytes.Success)
            rows.Add(new Row("server allocation per relayed message", bytes.Groups[1].Value + " B", "down from 360 B", "-", load, null));
    }

    /// <summary>
    /// Reads the load bench's line on relay delay; without it no relay row has figures.
    /// </summary>
    [GeneratedRegex(@"Relay delay, probe duels .*?: p50 (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex RelayLine();

    /// <summary>
    /// Only the count at the end of the window is used, to show how many of the duels asked for
    /// were still held.
    /// </summary>
    [GeneratedRegex(@"Duels held .*?: (?<start>\d+) at the start of the window, (?<end>\d+) at its end")]
    private static partial Regex HeldLine();

    [GeneratedRegex(@"Server allocation: about (\d+) bytes per message")]
    private static partial Regex AllocationLine();

    /// <summary>
    /// Matches the game's frame summary; the median and p99 it yields are in milliseconds.
    /// </summary>
    [GeneratedRegex(@"whole frame \(update, draw, present\) over \d+ frames: median (?<median>[\d.]+) ms, 99th percentile (?<p99>[\d.]+) ms")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Printed figures of the bare clear-and-present loop, which the longer runs ask for with
    /// --floor.
    /// </summary>
    [GeneratedRegex(@"floor \(clear and present only\) over \d+ frames: median (?<median>[\d.]+) ms")]
    private static partial Regex FloorLine();

    /// <summary>
    /// The peak is optional in the line, so its group can be empty even when the line matches.
    /// </summary>
    [GeneratedRegex(@"first frame drawn (?<first>\d+) ms after process start; resident memory at exit (?<resident>\d+) MB(, peak (?<peak>\d+) MB)?")]
    private static partial Regex StartLine();

    /// <summary>The game in a window with a fresh profile and <paramref name="cacheHome"/> as its user cache.</summary>
    private static WindowRun? RunWindow(string dll, string cacheHome, string work, params string[] gameArgs)
    {
        // A new profile folder for each run keeps settings and progress of earlier runs out of the
        // figures.
        string profile = Path.Combine(work, "profile-" + Guid.NewGuid().ToString("N"));
        var command = new List<string>();
        string program = "dotnet";
        // Without a display the whole command moves behind xvfb-run, and dotnet becomes its
        // argument. The -a switch picks a free display number, and -s passes the screen size to
        // the virtual server.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            program = "xvfb-run";
            command.AddRange(["-a", "-s", "-screen 0 1280x720x24", "dotnet"]);
        }
        command.Add(dll);
        command.AddRange(["--profile", profile]);
        command.AddRange(gameArgs);
        Directory.CreateDirectory(cacheHome);
        // XDG_CACHE_HOME points the game's user cache at the given folder; whether that folder
        // already has content makes the run warm or cold.
        var output = RunProcess(program, command, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cacheHome }, TimeSpan.FromMinutes(3));
        // The start line decides whether a run counts. If it is absent, the output is printed for
        // the reader and the caller gets null.
        var start = StartLine().Match(output);
        if (!start.Success)
        {
            Console.WriteLine($"  {string.Join(' ', gameArgs)}: no figures in its output:{Environment.NewLine}{output}");
            return null;
        }
        var frame = FrameLine().Match(output);
        var floor = FloorLine().Match(output);
        // Checks the group as well as the match, so a missing line or a missing peak becomes NaN
        // and not a parse error.
        double Num(Match m, string group) => m.Success && m.Groups[group].Success ? double.Parse(m.Groups[group].Value, Inv) : double.NaN;
        return new WindowRun(Num(frame, "median"), Num(frame, "p99"), Num(floor, "median"), Num(start, "first"), Num(start, "resident"), Num(start, "peak"));
    }

    /// <summary>A published copy of the game (as the README publishes it), or null when publishing failed.</summary>
    private static string? Publish(string work)
    {
        string output = Path.Combine(work, "published");
        Console.WriteLine("Publishing a copy ...");
        var log = RunProcess("dotnet", ["publish", Metadata("DesktopProject"), "-c", "Release", "-o", output], null, TimeSpan.FromMinutes(10));
        string dll = Path.Combine(output, "Halvorin.dll");
        // Success is judged by the presence of the DLL, not by the exit code; otherwise the log is
        // printed.
        if (File.Exists(dll))
            return dll;
        Console.WriteLine("Publishing failed:" + Environment.NewLine + log);
        return null;
    }

    /// <summary>
    /// Returns standard output followed by standard error. A program that is missing or too slow
    /// gives a sentence saying so instead of an exception, so callers judge by what they find in
    /// the text. The exit code is not reported.
    /// </summary>
    private static string RunProcess(string program, IEnumerable<string> arguments, Dictionary<string, string>? environment, TimeSpan limit)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        // These values are added to the environment inherited from this process, replacing entries
        // of the same name.
        foreach (var (key, value) in environment ?? [])
            info.Environment[key] = value;
        try
        {
            using var process = Process.Start(info)!;
            // Both streams are read while the process runs. If one were left unread, a full pipe
            // could block the child, and the wait below would run into its limit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                // The program may be only a launcher, such as xvfb-run or dotnet, so its children
                // are ended with it.
                process.Kill(entireProcessTree: true);
                return $"{program} did not finish within {limit.TotalMinutes} minutes";
            }
            return stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"{program} could not be started: {ex.Message}";
        }
    }

    private static bool CanShowWindow()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return true;
        // Empty PATH entries are skipped, because combining one with the file name would look in
        // the current directory.
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")));
    }

    /// <summary>The median over <paramref name="batches"/> of the mean time of one call in a batch, in nanoseconds.</summary>
    private static double MedianBatch(Action call, int batches, int perBatch)
    {
        // Timing whole batches keeps the cost of reading the clock out of very short calls, and
        // the median of the batch means shrugs off a batch that was interrupted.
        var means = new double[batches];
        for (int b = 0; b < batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBatch; i++)
                call();
            means[b] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / perBatch;
        }
        Array.Sort(means);
        // With 25 batches this is index 12, with twelve means on either side.
        return means[batches / 2];
    }

    /// <summary>The 99th percentile of single calls after a warm-up, in nanoseconds.</summary>
    private static async Task<double> P99Async(Func<ValueTask<int>> call, int warmup, int count)
    {
        // The warm-up calls are awaited one by one and not timed.
        for (int i = 0; i < warmup; i++)
            await call();
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await call();
            times[i] = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        }
        Array.Sort(times);
        // Takes the smallest time that at least 99 % of the calls do not exceed: of 2,000 sorted
        // times it is index 1979, with 20 slower ones above it. The count must be at least 1.
        return times[(int)Math.Ceiling(0.99 * count) - 1];
    }

    /// <summary>
    /// Runs one after another, and OfType drops the null results of failed runs.
    /// </summary>
    private static List<WindowRun> Repeat(int times, Func<WindowRun?> run) =>
        Enumerable.Range(0, times).Select(_ => run()).OfType<WindowRun>().ToList();

    private static double MedianOf(List<WindowRun> runs, Func<WindowRun, double> figure)
    {
        if (runs.Count == 0)
            return double.NaN;
        var sorted = runs.Select(figure).Order().ToArray();
        // Takes the middle of three runs, or the faster of two when one has failed, so the result
        // is a figure that was really measured.
        return sorted[(sorted.Length - 1) / 2];
    }

    private static void Print(List<Row> rows)
    {
        Console.WriteLine();
        string[] head = ["figure", "now", "aim", "floor", "load", "met"];
        var cells = rows.Select(r => new[] { r.Figure, r.Now, r.Aim, r.Floor, r.Load, r.Met switch { true => "yes", false => "no", null => "-" } }).ToList();
        // Each column is as wide as its longest cell or its heading. The check for no rows is
        // needed because Max throws on an empty sequence.
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        string Line(string[] c) => "| " + string.Join(" | ", c.Select((x, i) => x.PadRight(widths[i]))) + " |";
        Console.WriteLine(Line(head));
        // Two more dashes than the width cover the spaces that Line puts around each cell.
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells)
            Console.WriteLine(Line(c));
        Console.WriteLine("load: the 1-minute load average when the figure was taken; whole frames run uncapped, from one swap to the next.");
    }

    /// <summary>
    /// Keeps a figure visible in the table with its aim when it could not be taken.
    /// </summary>
    private static Row Missing(string figure, string aim) => new(figure, "not measured", aim, "-", LoadNow(), null);

    /// <summary>
    /// Takes the 1, 5 and 15 minute averages from the start of Linux's load file. Where the file
    /// does not exist or cannot be read, the answer is "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// The first field is the one-minute average; "unknown" has no space and passes through whole.
    /// </summary>
    private static string LoadNow() => LoadAverage().Split(' ')[0];

    /// <summary>
    /// The build has to put exactly one metadata attribute with this key into the assembly; Single
    /// throws otherwise.
    /// </summary>
    private static string Metadata(string key) =>
        typeof(Goals).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not an integer: "--frames 300" gives 300, "--frames" alone gives 600.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, Inv, out int v) ? v : fallback;
    }

    private static string Str(int n) => n.ToString(Inv);

    private static string Ms(double ms) => double.IsNaN(ms) ? "-" : string.Create(Inv, $"{ms:0.00} ms");

    private static string Whole(double value) => double.IsNaN(value) ? "-" : value.ToString("0", Inv);
}
