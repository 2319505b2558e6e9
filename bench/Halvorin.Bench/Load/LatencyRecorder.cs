using System.Diagnostics;

namespace Halvorin.Bench.Load;

/// <summary>Relay delays in stopwatch ticks, one list per driver thread, merged at the end.</summary>
internal sealed class LatencyRecorder
{
    private readonly List<long> ticks = new();

    public bool Recording { get; set; }

    public void Add(long delay)
    {
        if (Recording)
            ticks.Add(delay);
    }

    public static (int Count, double P50, double P99, double Max) Summarise(IEnumerable<LatencyRecorder> recorders)
    {
        var all = recorders.SelectMany(r => r.ticks).Order().ToArray();
        if (all.Length == 0)
            return (0, double.NaN, double.NaN, double.NaN);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return (all.Length, Ms(all[all.Length / 2]), Ms(all[(int)(all.Length * 0.99)]), Ms(all[^1]));
    }
}
