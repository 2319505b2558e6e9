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
    public void Setup()
    {
        Halvorin.Engine.Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var now = DateTimeOffset.UtcNow;
        period = RankingPeriods.Current(RankingBoard.DailySurvival, now);
        store = SqliteRankingStore.Open(SeededFile);
        if (store.Around(RankingBoard.DailySurvival, period, null, 0).TotalCount != Players)
            RankingSeeder.Seed(store, Players, now);
        players = SqlitePlayerStore.Open(Path.Combine(folder, "players.db"));
        service = new RankingService(store: store);
        var options = ServerOptions.Loopback(Path.Combine(folder, "server.db"));
        var context = new ServiceContext(options, NullLoggerFactory.Instance, players, new DuelResultSinks(NullLogger.Instance));
        service.StartAsync(context, CancellationToken.None).GetAwaiter().GetResult();
        http = new HttpClient { BaseAddress = new Uri($"http://{IPAddress.Loopback}:{service.Port}") };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        players.Dispose();
        store.Dispose();
        Directory.Delete(folder, true);
    }

    private string SomePlayer() => RankingSeeder.IdPrefix + random.Next(Players);

    [Benchmark]
    public int StoreAround() => store.Around(RankingBoard.DailySurvival, period, SomePlayer(), 99).Rows.Count;

    [Benchmark]
    public int HttpAround() => http.GetStringAsync(Halvorin.Game.Online.PhpFileList.DailyPath + "?user=" + SomePlayer())
        .GetAwaiter().GetResult().Length;

    /// <summary>The same round trip with nothing behind it (the health check): the floor of any request here.</summary>
    [Benchmark]
    public int HttpHealth() => http.GetStringAsync(Halvorin.Server.Web.WebFace.HealthPath).GetAwaiter().GetResult().Length;

    [Benchmark(OperationsPerInvoke = InFlight)]
    public int HttpAround64InFlight()
    {
        var ids = Enumerable.Range(0, InFlight).Select(_ => SomePlayer()).ToArray();
        var replies = ids.Select(id => http.GetStringAsync(Halvorin.Game.Online.PhpFileList.DailyPath + "?user=" + id)).ToArray();
        return Task.WhenAll(replies).GetAwaiter().GetResult().Sum(r => r.Length);
    }
}
