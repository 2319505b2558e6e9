namespace Halvorin.Tests.Engine;

/// <summary>A clock that moves only when the test says, and may move on each read (a thread held up between reads).</summary>
public sealed class SteppedClock : TimeProvider
{
    public TimeSpan Now { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Runs at every read, before it is answered: moves the clock as the case wants.</summary>
    public Action<SteppedClock, int>? OnRead { get; set; }

    public int Reads { get; private set; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        OnRead?.Invoke(this, Reads);
        Reads++;
        return Now.Ticks;
    }
}
