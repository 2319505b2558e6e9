using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Halvorin.Server;
using Halvorin.Server.Players;
using Halvorin.Server.Rankings;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvorin.Bench;

/// <summary>
/// The list around a player with 1,000,000 players stored: straight from the store, and as an HTTP request to the
/// running service (one at a time for the time per request, 64 in flight for the requests per second), beside the
/// health check's round trip, which no list is behind.
/// Each measured iteration is one request, so the median and P99 are per request. The seeded file is kept in the
/// temp folder and reused by later runs.
/// </summary>
[Config(typeof(Settings))]
public class RankingAroundBench
{
    public const int Players = 1_000_000;
    private const int InFlight = 64;

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(20)
                .WithIterationCount(2000).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, new P99Column(), BenchmarkDotNet.Columns.StatisticColumn.OperationsPerSecond);
        }
    }

    private string folder = "";
    private SqliteRankingStore store = null!;
    private SqlitePlayerStore players = null!;
    private RankingService service = null!;
    private HttpClient http = null!;
    private readonly Random random = new(3);
    private long period;

    public static string SeededFile => Path.Combine(Path.GetTempPath(), $"halvorin-bench-rankings-{Players}.db");

    [GlobalSetup]
    public async Task Setup()
    {
        Halvorin.Engine.Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var now = DateTimeOffset.UtcNow;
        period = RankingPeriods.Current(RankingBoard.DailySurvival, now);
        store = SqliteRankingStore.Open(SeededFile);
        if ((await Seam.AroundAsync(RankingBoard.DailySurvival, period, null, 0)).TotalCount != Players)
            RankingSeeder.Seed(store, Players, now);
        players = SqlitePlayerStore.Open(Path.Combine(folder, "players.db"));
        service = new RankingService(store: store);
        var options = ServerOptions.Loopback(Path.Combine(folder, "server.db"));
        var context = new ServiceContext(options, NullLoggerFactory.Instance, players, new DuelResultSinks(NullLogger.Instance));
        await service.StartAsync(context, CancellationToken.None);
        http = new HttpClient { BaseAddress = new Uri($"http://{IPAddress.Loopback}:{service.Port}") };
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        http.Dispose();
        await service.DisposeAsync();
        players.Dispose();
        store.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>The store as the service sees it.</summary>
    private IRankingStore Seam => store;

    private string SomePlayer() => RankingSeeder.IdPrefix + random.Next(Players);

    [Benchmark]
    public async ValueTask<int> StoreAround() => (await Seam.AroundAsync(RankingBoard.DailySurvival, period, SomePlayer(), 99)).Rows.Count;

    [Benchmark]
    public async ValueTask<int> HttpAround() =>
        (await http.GetStringAsync(Halvorin.Game.Online.PhpFileList.DailyPath + "?user=" + SomePlayer())).Length;

    /// <summary>The same round trip with nothing behind it (the health check): the floor of any request here.</summary>
    [Benchmark]
    public async ValueTask<int> HttpHealth() => (await http.GetStringAsync(Halvorin.Server.Web.WebFace.HealthPath)).Length;

    [Benchmark(OperationsPerInvoke = InFlight)]
    public async ValueTask<int> HttpAround64InFlight()
    {
        var ids = Enumerable.Range(0, InFlight).Select(_ => SomePlayer()).ToArray();
        var replies = ids.Select(id => http.GetStringAsync(Halvorin.Game.Online.PhpFileList.DailyPath + "?user=" + id)).ToArray();
        return (await Task.WhenAll(replies)).Sum(r => r.Length);
    }
}
