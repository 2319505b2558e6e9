using System.Globalization;
using Halvorin.Game.Data;

namespace Halvorin.Server.Rankings;

/// <summary>
/// Fills the four lists with plausible made-up players (names, loadouts from the catalogue, scores and wins
/// spread the way real lists spread: many modest players, a few strong ones), so the screen can be seen full
/// and the service measured.
/// </summary>
public static class RankingSeeder
{
    public const string Flag = "--seed-rankings";
    public const string IdPrefix = "seed-";

    private static readonly string[] Starts = ["Ka", "Ro", "Mi", "Th", "Al", "Ve", "Sa", "Dor", "El", "Yu", "Bran", "Ise", "Tor", "Lu", "Ghe", "Ash"];
    private static readonly string[] Middles = ["ra", "vi", "len", "do", "ri", "sa", "mor", "ta", "ne", "gar", "li", ""];
    private static readonly string[] Ends = ["n", "s", "th", "a", "or", "ik", "el", "us", "ia", "ro", "wyn", "ak"];

    /// <summary>Takes "--seed-rankings N" out of the arguments; null when absent, an error text when N is not a count.</summary>
    public static string? TakeFlag(List<string> args, out int? count)
    {
        count = null;
        int at = args.IndexOf(Flag);
        if (at < 0)
            return null;
        if (at + 1 >= args.Count || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            || n < 1 || n > 10_000_000)
            return $"{Flag}: give a number of players from 1 to 10000000.";
        args.RemoveRange(at, 2);
        count = n;
        return null;
    }

    public static void Seed(SqliteRankingStore store, int count, DateTimeOffset now, IReadOnlyList<string>? loadouts = null, int seed = 11)
    {
        var random = new Random(seed);
        loadouts ??= CatalogueLoadouts(random);
        var players = new PlayerProfile[count];
        for (int i = 0; i < count; i++)
        {
            players[i] = new PlayerProfile(IdPrefix + i.ToString(CultureInfo.InvariantCulture), Name(random),
                loadouts.Count == 0 ? "" : loadouts[random.Next(loadouts.Count)], random.Next(0, 31), 700 + (int)(Skewed(random) * 1400));
        }
        long day = RankingPeriods.Current(RankingBoard.DailySurvival, now);
        long week = RankingPeriods.Current(RankingBoard.WeeklyDuel, now);
        var dayStart = RankingPeriods.Start(RankingBoard.DailySurvival, day);
        var weekStart = RankingPeriods.Start(RankingBoard.WeeklyDuel, week);
        DateTimeOffset Within(DateTimeOffset start) =>
            start + TimeSpan.FromMilliseconds(random.NextDouble() * Math.Max(1, (now - start).TotalMilliseconds));

        var daily = players.Select(p => (p, (long)(60 + 420 * Tail(random, 1.5)), Within(dayStart))).ToArray();
        store.Bulk(RankingBoard.DailySurvival, day, daily);
        store.Bulk(RankingBoard.OverallSurvival, 0, daily.Select(d => (d.p, d.Item2 + (long)(600 * Tail(random, 1.5)),
            d.Item3 - TimeSpan.FromDays(random.Next(0, 200))))
            .ToArray());
        var duelists = players.Where((_, i) => i % 2 == 0).ToArray();
        store.Bulk(RankingBoard.WeeklyDuel, week, duelists.Select(p => (p, (long)(2.5 * Tail(random, 1.3)), Within(weekStart))).ToArray());
        store.Bulk(RankingBoard.OverallDuel, 0, duelists.Select(p => (p, (long)(25 * Tail(random, 1.3)),
            now - TimeSpan.FromDays(random.Next(0, 300)))).ToArray());
    }

    /// <summary>Mostly small, now and then large: the cube of a uniform number.</summary>
    private static double Skewed(Random random)
    {
        double u = random.NextDouble();
        return u * u * u;
    }

    /// <summary>
    /// Values with a long tail: most players modest, and the best ones spread out rather than piled on one value
    /// (an exponential number raised to a power).
    /// </summary>
    private static double Tail(Random random, double power) => Math.Pow(-Math.Log(1 - random.NextDouble()), power);

    private static string Name(Random random) =>
        Starts[random.Next(Starts.Length)] + Middles[random.Next(Middles.Length)] + Ends[random.Next(Ends.Length)];

    /// <summary>Loadout strings from the shipped catalogue when it can be found beside the program or in the repository.</summary>
    public static IReadOnlyList<string> CatalogueLoadouts(Random random)
    {
        var path = FindConfig();
        if (path == null)
            return [];
        ConfigRoot root;
        try
        {
            root = ConfigLoader.Load(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or ConfigException)
        {
            return [];
        }
        var cats = root.itemCategories;
        if (cats.Count < 5 || cats.Take(5).Any(c => c.items.Count == 0))
            return [];
        string Pick(int category) => cats[category].items[random.Next(cats[category].items.Count)].id;
        return Enumerable.Range(0, 200)
            .Select(_ => string.Join(";", random.Next(1, 7).ToString(CultureInfo.InvariantCulture), Pick(0), Pick(1), Pick(2), Pick(3), Pick(4)))
            .ToArray();
    }

    private static string? FindConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "Config.json");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
