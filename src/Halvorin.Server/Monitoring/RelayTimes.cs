namespace Halvorin.Server.Monitoring;

/// <summary>
/// Relay times of about the last minute in buckets 10 % wide from 1 µs to 10 s, for percentiles without keeping
/// every sample: this minute's and the last one's.
/// </summary>
public sealed class RelayTimes
{
    private const double Ratio = 1.1;
    private const double SmallestSeconds = 1e-6;
    private static readonly int Buckets = (int)Math.Ceiling(Math.Log(1e7) / Math.Log(Ratio)) + 1;

    private readonly TimeProvider clock;
    private readonly object gate = new();
    private long[] current = new long[Buckets];
    private long[] previous = new long[Buckets];
    private long minute = -1;

    public RelayTimes(TimeProvider clock) => this.clock = clock;

    public void Add(TimeSpan taken)
    {
        double seconds = Math.Max(taken.TotalSeconds, SmallestSeconds);
        int bucket = Math.Clamp((int)Math.Ceiling(Math.Log(seconds / SmallestSeconds) / Math.Log(Ratio)), 0, Buckets - 1);
        lock (gate)
        {
            Turn();
            current[bucket]++;
        }
    }

    /// <summary>The median and the 99th percentile in milliseconds (a bucket's upper edge), and the samples they come from.</summary>
    public (double P50, double P99, long Samples) Percentiles()
    {
        var sum = new long[Buckets];
        lock (gate)
        {
            Turn();
            for (int i = 0; i < Buckets; i++)
                sum[i] = current[i] + previous[i];
        }
        long total = sum.Sum();
        if (total == 0)
            return (0, 0, 0);
        return (Edge(sum, total * 0.5), Edge(sum, total * 0.99), total);
    }

    private static double Edge(long[] buckets, double rank)
    {
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
                return SmallestSeconds * Math.Pow(Ratio, i) * 1000;
        }
        return SmallestSeconds * Math.Pow(Ratio, buckets.Length - 1) * 1000;
    }

    private void Turn()
    {
        long now = clock.GetUtcNow().UtcTicks / TimeSpan.TicksPerMinute;
        if (now == minute)
            return;
        if (now == minute + 1)
        {
            (previous, current) = (current, previous);
            Array.Clear(current);
        }
        else
        {
            Array.Clear(previous);
            Array.Clear(current);
        }
        minute = now;
    }
}
