namespace Halvorin.Server.Rooms;

/// <summary>A token bucket: a steady rate with a burst on top. Not thread-safe; its owner holds the lock.</summary>
internal sealed class RateLimiter
{
    private readonly double perSecond;
    private readonly double burst;
    private double tokens;
    private readonly double ticksPerSecond;
    private long lastTicks;

    public RateLimiter(double perSecond, double burst, long nowTicks, long ticksPerSecond)
    {
        this.ticksPerSecond = ticksPerSecond;
        this.perSecond = perSecond;
        this.burst = burst;
        tokens = burst;
        lastTicks = nowTicks;
    }

    /// <summary>Messages refused since the last one let through.</summary>
    public int Refused { get; private set; }

    public bool TryTake(long nowTicks)
    {
        double seconds = (nowTicks - lastTicks) / ticksPerSecond;
        lastTicks = nowTicks;
        tokens = Math.Min(burst, tokens + seconds * perSecond);
        if (tokens >= 1)
        {
            tokens -= 1;
            Refused = 0;
            return true;
        }
        Refused++;
        return false;
    }
}
