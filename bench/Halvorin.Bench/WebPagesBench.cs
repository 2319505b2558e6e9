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
/// The public pages over HTTP with 1,000,000 players stored (the same seeded file as <see cref="RankingAroundBench"/>):
/// a random page of the daily list, the first page, a random player's page, a name search, and a fighter card
/// served from the cache. One request per measured iteration, so the median and P99 are per request.
/// </summary>
[Config(typeof(Settings))]
public class WebPagesBench
{
    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(20)
                .WithIterationCount(1000).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, new P99Column());
        }
    }

    private string folder = "";
    private SqliteRankingStore store = null!;
    private SqlitePlayerStore players = null!;
    private RankingService service = null!;
    private HttpClient http = null!;
    private readonly Random random = new(5);

    [GlobalSetup]
    public async Task Setup()
    {
        Halvorin.Engine.Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var now = DateTimeOffset.UtcNow;
        store = SqliteRankingStore.Open(RankingAroundBench.SeededFile);
        IRankingStore seam = store;
        if ((await seam.AroundAsync(RankingBoard.DailySurvival, RankingPeriods.Current(RankingBoard.DailySurvival, now), null, 0)).TotalCount
            != RankingAroundBench.Players)
            RankingSeeder.Seed(store, RankingAroundBench.Players, now);
        players = SqlitePlayerStore.Open(Path.Combine(folder, "players.db"));
        service = new RankingService(store: store);
        var options = ServerOptions.Loopback(Path.Combine(folder, "server.db"));
        var context = new ServiceContext(options, NullLoggerFactory.Instance, players, new DuelResultSinks(NullLogger.Instance));
        await service.StartAsync(context, CancellationToken.None);
        http = new HttpClient { BaseAddress = new Uri($"http://{IPAddress.Loopback}:{service.Port}") };
        await http.GetByteArrayAsync("/players/" + RankingSeeder.IdPrefix + "7/card.png");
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

    private async Task<int> Get(string path) => (await http.GetStringAsync(path)).Length;

    [Benchmark]
    public Task<int> ListFirstPage() => Get("/?list=daily");

    [Benchmark]
    public Task<int> ListRandomPage() => Get("/?list=daily&page=" + random.Next(1, RankingAroundBench.Players / 50));

    [Benchmark]
    public Task<int> WeeklyRandomPage() => Get("/?list=weekly&page=" + random.Next(1, RankingAroundBench.Players / 100));

    [Benchmark]
    public Task<int> PlayerPage() => Get("/players/" + RankingSeeder.IdPrefix + random.Next(RankingAroundBench.Players));

    [Benchmark]
    public Task<int> Search() => Get("/?q=" + new[] { "Ka", "Ro", "Mi", "Th", "Al", "Ve" }[random.Next(6)] + "ra");

    [Benchmark]
    public async Task<int> CardCached() => (await http.GetByteArrayAsync("/players/" + RankingSeeder.IdPrefix + "7/card.png")).Length;
}
