namespace Halvorin.Engine.Animation;

/// <summary>A timeline of numeric values per key (one or two per key) with an easing curve on each key.</summary>
public abstract class CurveTimeline : Timeline
{
    protected CurveTimeline(float[] times, float[] values, int valuesPerKey, Curve[] curves)
        : base(times)
    {
        Values = values;
        ValuesPerKey = valuesPerKey;
        Curves = curves;
    }

    public float[] Values { get; }
    public int ValuesPerKey { get; }
    public Curve[] Curves { get; }

    /// <summary>
    /// Interpolated value number <paramref name="component"/> at <paramref name="time"/>. Angles interpolate as
    /// written, so keys of 150 then -40 swing the long way through 60: the animator's numbers are the path.
    /// </summary>
    protected float Sample(float time, int component)
    {
        int k = KeyBefore(time);
        if (k < 0)
            return Values[component];
        if (k >= Times.Length - 1)
            return Values[k * ValuesPerKey + component];
        float t0 = Times[k], t1 = Times[k + 1];
        float f = t1 > t0 ? Curves[k].Apply((time - t0) / (t1 - t0)) : 1;
        float a = Values[k * ValuesPerKey + component], b = Values[(k + 1) * ValuesPerKey + component];
        return a + (b - a) * f;
    }

    /// <summary>
    /// Both values of a two-value key at <paramref name="time"/>: the numbers of <see cref="Sample"/> for components 0
    /// and 1, with one key search and one easing for the pair.
    /// </summary>
    protected void SamplePair(float time, out float first, out float second)
    {
        int k = KeyBefore(time);
        if (k < 0)
        {
            first = Values[0];
            second = Values[1];
            return;
        }
        int at = k * 2;
        if (k >= Times.Length - 1)
        {
            first = Values[at];
            second = Values[at + 1];
            return;
        }
        float t0 = Times[k], t1 = Times[k + 1];
        float f = t1 > t0 ? Curves[k].Apply((time - t0) / (t1 - t0)) : 1;
        float a = Values[at], b = Values[at + 2];
        first = a + (b - a) * f;
        a = Values[at + 1];
        b = Values[at + 3];
        second = a + (b - a) * f;
    }

    public static float WrapAngle(float degrees)
    {
        // The remainder is exact, so it changes nothing inside a turn, where it costs a library call per bone.
        if (degrees >= 360 || degrees <= -360)
            degrees %= 360;
        if (degrees > 180)
            degrees -= 360;
        else if (degrees < -180)
            degrees += 360;
        return degrees;
    }
}
