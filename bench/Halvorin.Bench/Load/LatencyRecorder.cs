using System.Diagnostics;

namespace Halvorin.Bench.Load;

/// <summary>Relay delays in stopwatch ticks, one list per driver thread, merged at the end (across processes too).</summary>
internal sealed class LatencyRecorder
{
    private readonly List<long> ticks = new();

    public bool Recording { get; set; }

    public int Count => ticks.Count;

    public void Add(long delay)
    {
        if (Recording)
            ticks.Add(delay);
    }

    public static void Write(BinaryWriter writer, IEnumerable<LatencyRecorder> recorders)
    {
        var all = recorders.SelectMany(r => r.ticks).ToArray();
        writer.Write(all.Length);
        foreach (long t in all)
            writer.Write(t);
    }

    public static long[] Read(BinaryReader reader)
    {
        var all = new long[reader.ReadInt32()];
        for (int i = 0; i < all.Length; i++)
            all[i] = reader.ReadInt64();
        return all;
    }

    /// <summary>Count, median, 99th percentile and maximum in milliseconds; NaN when nothing was recorded.</summary>
    public static (int Count, double P50, double P99, double Max) Summarise(IEnumerable<long> delays)
    {
        var all = delays.Order().ToArray();
        if (all.Length == 0)
            return (0, double.NaN, double.NaN, double.NaN);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return (all.Length, Ms(all[all.Length / 2]), Ms(all[(int)(all.Length * 0.99)]), Ms(all[^1]));
    }
}
