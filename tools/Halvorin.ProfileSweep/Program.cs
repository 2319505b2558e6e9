/*
 * Measures how the game copes with a damaged profile store. MakeStore writes a healthy store
 * through the game's own store class, and each run copies it, overwrites a few bytes, starts the
 * game twice through Start and compares what ReadAll still finds with the original. Everything
 * happens in a fresh temporary folder that is deleted at the end. The exit code depends only on
 * whether each start ended with 0; lost or changed keys are reported but do not fail the sweep.
 */
using System.Diagnostics;
using Halvorin.Desktop.Platform;
using Microsoft.Data.Sqlite;

namespace Halvorin.ProfileSweep;

/// <summary>
/// Damages one page of a 7-page profile store in many random ways and starts the real game on each copy, twice:
/// does it start, is the damaged file set aside with its readable keys kept, does anything crash.
/// Usage: dotnet run --project tools/Halvorin.ProfileSweep -c Release -- [runs=100] [seed=1]
/// </summary>
public static class Program
{
    /// <summary>
    /// Turns a page number into a file offset, so it has to equal the page size the store is really
    /// written with.
    /// </summary>
    private const int PageSize = 4096;
    private const int Pages = 7;

    public static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        string game = Path.Combine(AppContext.BaseDirectory, "Halvorin.dll");
        string root = Path.Combine(Path.GetTempPath(), "halvorin-sweep-" + Guid.NewGuid().ToString("N"));
        Halvorin.Engine.Debug.ToConsole = false;
        var original = MakeStore(Path.Combine(root, "pristine"));
        byte[] pristine = File.ReadAllBytes(Path.Combine(root, "pristine", SqlitePreferencesStore.FileName));
        Console.WriteLine($"store: {pristine.Length / PageSize} pages, {original.Count} keys");

        // One seeded generator supplies page, length, offset and bytes in that order; drawing in
        // another order would give the same seed different damage.
        var random = new Random(seed);
        int started = 0, setAside = 0, crashed = 0, intactStarts = 0, keysLost = 0, lostAside = 0, wrongValues = 0;
        for (int run = 0; run < runs; run++)
        {
            string profile = Path.Combine(root, "run" + run);
            Directory.CreateDirectory(profile);
            var bytes = (byte[])pristine.Clone();
            int page = random.Next(Pages);
            // The upper bound is exclusive, so the length is 1 to 16 bytes.
            int length = random.Next(1, 17);
            // The start is limited so that the damage stays within one page: with 16 bytes it is
            // at most 4079 into the page.
            int offset = page * PageSize + random.Next(PageSize - length);
            // A random byte may equal the one it replaces, so a run can change fewer bytes than
            // its length says.
            for (int i = 0; i < length; i++)
                bytes[offset + i] = (byte)random.Next(256);
            File.WriteAllBytes(Path.Combine(profile, SqlitePreferencesStore.FileName), bytes);

            // The first start meets the damage, the second meets whatever the first one left
            // behind. Both must exit with 0 for the run to count as started.
            int first = Start(game, profile, out string firstOutput);
            int second = Start(game, profile, out string secondOutput);
            bool aside = Directory.GetFiles(profile, "prefs.db.broken-*").Length > 0;
            if (first == 0 && second == 0)
                started++;
            else
            {
                crashed++;
                Console.WriteLine($"run {run}: page {page + 1}, {length} bytes at {offset}: exit {first}/{second}");
                Console.WriteLine(firstOutput.Trim());
                Console.WriteLine(secondOutput.Trim());
            }
            if (aside)
                setAside++;
            else
                intactStarts++;

            // A store that cannot be read to the end counts as empty, so all its original keys are
            // then counted as lost.
            Dictionary<string, string> now;
            try
            {
                now = ReadAll(Path.Combine(profile, SqlitePreferencesStore.FileName));
            }
            catch (SqliteException)
            {
                now = new Dictionary<string, string>();
            }
            // Counts missing keys only; a key that is present with another value goes into
            // wrongValues below.
            int lostHere = original.Keys.Count(key => !now.ContainsKey(key));
            keysLost += lostHere;
            if (aside)
            {
                lostAside += lostHere;
                // The game's log line supplies the report. Adding 2 to the position skips the
                // semicolon and the space, so the printed text begins at "kept".
                string line = File.ReadLines(Path.Combine(profile, "game.log")).FirstOrDefault(l => l.Contains("moved aside", StringComparison.Ordinal)) ?? "(no line)";
                Console.WriteLine($"run {run}: page {page + 1}, {length} bytes at {offset % PageSize}: set aside, {lostHere} keys lost; {line[(line.IndexOf("; kept", StringComparison.Ordinal) + 2)..]}");
            }
            else if (lostHere > 0)
            {
                Console.WriteLine($"run {run}: page {page + 1}, {length} bytes at {offset % PageSize}: kept the file, {lostHere} keys unreadable inside it");
            }
            // The compared text includes the SQLite type, so a value that changed only its type
            // counts as changed too.
            wrongValues += original.Count(kv => now.TryGetValue(kv.Key, out var v) && v != kv.Value && !IsGameWritten(kv.Key));
        }
        Console.WriteLine($"{runs} damages of 1-16 bytes to one page: {started} start (twice), {crashed} crash or refuse; " +
                          $"{setAside} set aside, {intactStarts} started on the file as it was; " +
                          $"{keysLost} keys lost in all, {lostAside} of them in the set-aside runs; {wrongValues} values changed");
        Directory.Delete(root, recursive: true);
        return crashed == 0 ? 0 : 1;
    }

    // Values the game itself rewrites at every start (install date, counters) are not damage.
    private static bool IsGameWritten(string key) => key is "INSTALLDATE" or "hasCompensated" or "Total_played_game_";

    /// <summary>
    /// Runs the game without a window for 30 frames on the given profile and waits for it with no
    /// time limit.
    /// </summary>
    private static int Start(string game, string profile, out string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { game, "--headless", "--frames", "30", "--profile", profile })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Standard output is read in the background while standard error is read here. Reading
        // them one after the other could hang, with the game blocked on a full pipe and this
        // process waiting on the other one.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        output = stderr + stdout.Result;
        return process.ExitCode;
    }

    /// <summary>A profile the way the game writes it, grown with per-item keys to seven pages.</summary>
    private static Dictionary<string, string> MakeStore(string folder)
    {
        // The block closes the store before its file is read back and copied.
        using (var store = SqlitePreferencesStore.Open(folder))
        {
            store.SetString("name", "Sweep Tester");
            store.SetInt("souls", 12_345);
            store.SetInt("jades", 678);
            store.SetInt("mastery", 4);
            store.SetInt("rating", 1180);
            store.SetInt("tutorial1Played", 1);
            store.SetInt("tutorial2Played", 1);
            store.SetInt("tutorial3Played", 1);
            store.SetBool("hasCompensated", true);
            // Adds three keys at a time until the file has grown to seven pages. The size is read
            // through a separate connection, which sees only what the store has already committed.
            for (int n = 0; PageCount(store.Path) < Pages; n++)
            {
                store.SetInt($"itemPurchaseStateweaponsitem{n}", 1);
                store.SetInt($"itemLevelweaponsitem{n}", 1 + n % 6);
                store.SetBool($"achievement{n % 7}-{n}completed", n % 2 == 0);
            }
        }
        // Pooled connections can keep the file open after they are disposed; clearing them
        // releases it for the later read and delete.
        SqliteConnection.ClearAllPools();
        return ReadAll(Path.Combine(folder, SqlitePreferencesStore.FileName));
    }

    private static long PageCount(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        // SQLite integers arrive as boxed longs, so the cast has to be to long; a direct cast to
        // int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    private static Dictionary<string, string> ReadAll(string path)
    {
        var values = new Dictionary<string, string>();
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Each value is prefixed with its storage type, so the number 5 reads as "integer:5" and
        // the text as "text:5"; a null value gives "null:".
        cmd.CommandText = "SELECT key, type || ':' || ifnull(value, '') FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            values[reader.GetString(0)] = reader.IsDBNull(1) ? "" : reader.GetString(1);
        SqliteConnection.ClearAllPools();
        return values;
    }
}
