namespace Halvorin.Engine;

/// <summary>
/// Paces a loop to a frame time by a clock passed in. Every wait it hands out lies within [0, one frame] and the
/// waits of one frame add up to one frame at most, whatever the clock does: read late, jump back or forward, or
/// stand still. A loop that sleeps out <see cref="NextWait"/> until it is zero can therefore never hang.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How far a loop on schedule may fall behind and still catch up; a longer stall is let go.</summary>
    public static readonly TimeSpan MaxBacklog = TimeSpan.FromSeconds(0.5);

    private readonly TimeProvider clock;
    private readonly long origin;
    private TimeSpan due;
    private TimeSpan frame;
    private TimeSpan handedOut;

    public FramePacer(TimeProvider clock)
    {
        this.clock = clock;
        origin = clock.GetTimestamp();
        due = Now;
    }

    /// <summary>The frame time of the frame being paced (zero: no waiting).</summary>
    public TimeSpan Frame => frame;

    private TimeSpan Now => clock.GetElapsedTime(origin);

    /// <summary>A whole frame at <paramref name="fps"/> frames a second; zero (flat out) for none.</summary>
    public static TimeSpan FrameAt(int fps) => fps > 0 ? TimeSpan.FromSeconds(1.0 / fps) : TimeSpan.Zero;

    /// <summary>The next frame is due one frame from now: a late frame is not made up for (a window).</summary>
    public void StartFrame(TimeSpan frameTime)
    {
        frame = Positive(frameTime);
        due = Now + frame;
        handedOut = TimeSpan.Zero;
    }

    /// <summary>
    /// The next frame is due one frame after the last one was due, so frames that ran late are made up for by the
    /// ones after them (a game in step with real time); a backlog over <see cref="MaxBacklog"/> is dropped.
    /// </summary>
    public void NextOnSchedule(TimeSpan frameTime)
    {
        frame = Positive(frameTime);
        var now = Now;
        due += frame;
        if (due < now - MaxBacklog)
            due = now;
        if (due > now + frame)
            due = now + frame;
        handedOut = TimeSpan.Zero;
    }

    /// <summary>How long to wait next: until the frame is due, at most <paramref name="step"/>; zero once it is due.</summary>
    public TimeSpan NextWait(TimeSpan step)
    {
        if (frame <= TimeSpan.Zero)
            return TimeSpan.Zero;
        // One read of the clock: a wait worked out from two reads goes negative when the thread is held up between them.
        var left = due - Now;
        if (left > frame)
        {
            // The clock went back: the frame is due one frame from this new now at the latest.
            due -= left - frame;
            left = frame;
        }
        // A clock that stands still still lets the frame end.
        if (frame - handedOut < left)
            left = frame - handedOut;
        if (left <= TimeSpan.Zero)
            return TimeSpan.Zero;
        var wait = step > TimeSpan.Zero && step < left ? step : left;
        handedOut += wait;
        return wait;
    }

    private static TimeSpan Positive(TimeSpan t) => t > TimeSpan.Zero ? t : TimeSpan.Zero;
}
