/*
 * Times painting and encoding one fighter card, one call per sample. Setup builds a loadout from
 * the game's own catalogue and paints it once, so what that first paint loads is not part of the
 * figures.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Halvorin.Art;

namespace Halvorin.Bench;

/// <summary>A fighter card painted from nothing cached but the sprites: the skeleton dressed, drawn, reduced and encoded.</summary>
[Config(typeof(Settings))]
public class FighterCardBench
{
    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            // With one invocation per iteration, the 30 iterations give 30 separate paint times,
            // so the median and P99 columns describe single cards and not averages of many.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(3)
                .WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, new P99Column());
        }
    }

    private FighterCardPainter painter = null!;
    private string loadout = "";

    [GlobalSetup]
    public void Setup()
    {
        Halvorin.Engine.Debug.ToConsole = false;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        painter = new FighterCardPainter(content);
        var data = Halvorin.Game.Data.ConfigLoader.Load(File.ReadAllText(Path.Combine(content, "Data", "Config.json")));
        // Looks ids up by position, so the loadout follows the catalogue's order: Id(0, 7) is the
        // eighth item of the first category.
        string Id(int c, int i) => data.itemCategories[c].items[i].id;
        loadout = $"6;{Id(0, 7)};{Id(1, 6)};{Id(2, 5)};{Id(3, 11)};{Id(4, 3)}";
        painter.Paint(loadout);
    }

    [Benchmark]
    public int PaintCold() => PngWriter.Encode(painter.Paint(loadout)).Length;
}
