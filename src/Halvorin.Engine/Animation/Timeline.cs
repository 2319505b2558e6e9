namespace Halvorin.Engine.Animation;

/// <summary>Keys of one property over time. <see cref="Apply"/> blends the keyed value in with weight alpha.</summary>
public abstract class Timeline
{
    protected Timeline(float[] times) => Times = times;

    public float[] Times { get; }

    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>
    /// <see cref="Apply"/> at full weight onto values the setup pose holds, read from the setup pose itself (the
    /// skeleton's own values are stale then): the same numbers as resetting first and applying, without the reset.
    /// </summary>
    internal virtual void ApplyOverSetup(Skeleton skeleton, float time) => Apply(skeleton, time, 1);

    /// <summary>The bone whose values this keys, or -1.</summary>
    internal virtual int KeyedBone => -1;

    internal virtual BoneKeys KeyedValues => BoneKeys.None;

    /// <summary>The slot whose colour this keys, or -1.</summary>
    internal virtual int KeyedSlotColor => -1;

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first.</summary>
    protected int KeyBefore(float time) => KeyBefore(Times, time);

    internal static int KeyBefore(float[] times, float time)
    {
        if (time < times[0])
            return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
