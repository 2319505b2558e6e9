using System.Net;

namespace Halvorin.Server.Limits;

/// <summary>
/// A token bucket per client address: a steady rate per minute and a burst on top. The table holds
/// at most <see cref="MaxAddresses"/> addresses; when it is full, buckets that have filled up again are forgotten,
/// and if none has, a new address is refused (a flood of spoofed addresses must not grow the table). Thread-safe.
/// </summary>
public sealed class AddressRateLimit
{
    public const int MaxAddresses = 100_000;

    private readonly object gate = new();
    private readonly Dictionary<IPAddress, Bucket> buckets = new();
    private readonly TimeProvider clock;
    private readonly double perSecond;
    private readonly double burst;

    /// <param name="perMinute">0 lets everything through.</param>
    public AddressRateLimit(int perMinute, int burst, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        perSecond = perMinute / 60.0;
        this.burst = Math.Max(1, burst);
        Enabled = perMinute > 0;
    }

    public bool Enabled { get; }

    public int Count
    {
        get { lock (gate) return buckets.Count; }
    }

    /// <summary>Takes one token for <paramref name="address"/>; false when its bucket is empty.</summary>
    public bool TryTake(IPAddress address)
    {
        if (!Enabled)
            return true;
        long now = clock.GetTimestamp();
        lock (gate)
        {
            if (!buckets.TryGetValue(address, out var bucket))
            {
                if (buckets.Count >= MaxAddresses && !Prune(now))
                    return false;
                bucket = new Bucket { Tokens = burst, Ticks = now };
                buckets.Add(address, bucket);
            }
            Refill(bucket, now);
            if (bucket.Tokens < 1)
                return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private void Refill(Bucket bucket, long now)
    {
        double seconds = (now - bucket.Ticks) / (double)clock.TimestampFrequency;
        bucket.Ticks = now;
        bucket.Tokens = Math.Min(burst, bucket.Tokens + seconds * perSecond);
    }

    /// <summary>Forgets the addresses whose bucket is full again; true when room was made.</summary>
    private bool Prune(long now)
    {
        var full = new List<IPAddress>();
        foreach (var (address, bucket) in buckets)
        {
            Refill(bucket, now);
            if (bucket.Tokens >= burst)
                full.Add(address);
        }
        foreach (var address in full)
            buckets.Remove(address);
        return full.Count > 0;
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long Ticks;
    }
}
