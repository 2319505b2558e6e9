using System.Runtime.InteropServices;

namespace Halvorin.Engine.Animation;

/// <summary>
/// Poses a clip whose timelines all key bone or colour values at the same times, as the fighter's clips are made:
/// one key search for the whole clip, one easing per curve in use at that key, every value's start and step to the
/// next key read from one table, and no virtual call per timeline. The arithmetic is each timeline's own
/// (<see cref="CurveTimeline"/> and its kinds), so the pose is the same to the bit. Timelines are not changed after
/// their clip is made.
/// </summary>
internal sealed class SharedKeyPose
{
    private enum Kind : byte
    {
        Rotate,
        Translate,
        Scale,
        Color,
    }

    // Enough for any clip of the game's skeletons several times over; a wider one poses timeline by timeline.
    private const int MaxValues = 256;

    private readonly float[] times;
    private readonly Kind[] kinds;
    private readonly int[] targets;
    private readonly bool[] overSetup;

    /// <summary>Values of one key, all timelines in a row.</summary>
    private readonly int width;

    /// <summary>[key * width + value]: the value at that key, and the next key's value minus it.</summary>
    private readonly float[] starts, steps;

    /// <summary>The distinct curves of the clip; per key, the ones in use there; per key and value, which it eases by.</summary>
    private readonly Curve[] curves;
    private readonly int[][] keyCurves;
    private readonly int[] curveOf;

    private SharedKeyPose(float[] times, CurveTimeline[] timelines, bool[] overSetup)
    {
        this.times = times;
        this.overSetup = overSetup;
        int n = timelines.Length;
        kinds = new Kind[n];
        targets = new int[n];
        foreach (var t in timelines)
            width += t.ValuesPerKey;
        int keys = times.Length;
        starts = new float[keys * width];
        steps = new float[keys * width];
        curveOf = new int[keys * width];
        var distinct = new List<Curve>();
        var used = new List<int>[keys];
        for (int k = 0; k < keys; k++)
            used[k] = new List<int>();
        int column = 0;
        for (int i = 0; i < n; i++)
        {
            var t = timelines[i];
            (kinds[i], targets[i]) = t switch
            {
                RotateTimeline r => (Kind.Rotate, r.BoneIndex),
                TranslateTimeline tr => (Kind.Translate, tr.BoneIndex),
                ScaleTimeline s => (Kind.Scale, s.BoneIndex),
                ColorTimeline c => (Kind.Color, c.SlotIndex),
                _ => throw new ArgumentException("not a shared-key timeline", nameof(timelines)),
            };
            int per = t.ValuesPerKey;
            for (int k = 0; k < keys; k++)
            {
                int curve = 0;
                if (k < keys - 1)
                {
                    curve = distinct.IndexOf(t.Curves[k]);
                    if (curve < 0)
                    {
                        curve = distinct.Count;
                        distinct.Add(t.Curves[k]);
                    }
                    if (!used[k].Contains(curve))
                        used[k].Add(curve);
                }
                for (int v = 0; v < per; v++)
                {
                    int at = k * width + column + v;
                    float a = t.Values[k * per + v];
                    starts[at] = a;
                    steps[at] = k < keys - 1 ? t.Values[(k + 1) * per + v] - a : 0;
                    curveOf[at] = curve;
                }
            }
            column += per;
        }
        curves = distinct.ToArray();
        keyCurves = used.Select(u => u.ToArray()).ToArray();
    }

    /// <summary>
    /// The shared pose of <paramref name="timelines"/>, or null when they do not all key bone or colour values at the
    /// same times (or are malformed in a way the timeline-by-timeline path reports as it always has).
    /// </summary>
    public static SharedKeyPose? For(Timeline[] timelines, bool[] overSetup)
    {
        if (timelines.Length == 0)
            return null;
        var curveTimelines = new CurveTimeline[timelines.Length];
        float[]? times = null;
        int width = 0;
        for (int i = 0; i < timelines.Length; i++)
        {
            if (timelines[i] is not (RotateTimeline or TranslateTimeline or ScaleTimeline or ColorTimeline))
                return null;
            var t = (CurveTimeline)timelines[i];
            times ??= t.Times;
            // Bit for bit: keys at 0 and -0 would give the same search but not the same arithmetic everywhere.
            if (!MemoryMarshal.Cast<float, int>(t.Times.AsSpan()).SequenceEqual(MemoryMarshal.Cast<float, int>(times.AsSpan())))
                return null;
            if (t.Values.Length < times.Length * t.ValuesPerKey || t.Curves.Length < times.Length - 1)
                return null;
            width += t.ValuesPerKey;
            curveTimelines[i] = t;
        }
        if (times == null || times.Length == 0 || width > MaxValues)
            return null;
        return new SharedKeyPose(times, curveTimelines, overSetup);
    }

    /// <summary>
    /// <see cref="AnimationClip.Apply"/> (<paramref name="fromSetup"/> false) or, at full weight,
    /// <see cref="AnimationClip.ApplyOverSetup"/> (true): the first timeline of each keyed bone value reads the setup pose.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float alpha, bool fromSetup)
    {
        Span<float> values = stackalloc float[width];
        Sample(time, values);
        var bones = skeleton.BoneArray;
        int column = 0;
        for (int i = 0; i < kinds.Length; i++)
        {
            bool setup = fromSetup && overSetup[i];
            switch (kinds[i])
            {
                case Kind.Rotate:
                    Rotate(bones[targets[i]], values[column], alpha, setup);
                    column++;
                    break;
                case Kind.Translate:
                    Translate(bones[targets[i]], values[column], values[column + 1], alpha, setup);
                    column += 2;
                    break;
                case Kind.Scale:
                    Scale(bones[targets[i]], values[column], values[column + 1], alpha, setup);
                    column += 2;
                    break;
                default:
                    var slot = skeleton.SlotArray[targets[i]];
                    var target = new Color(values[column], values[column + 1], values[column + 2], values[column + 3]);
                    slot.Color = alpha >= 1 ? target : Color.Lerp(slot.Color, target, alpha);
                    column += 4;
                    break;
            }
        }
    }

    /// <summary>Every timeline's values at <paramref name="time"/>, as <see cref="CurveTimeline"/> samples them.</summary>
    private void Sample(float time, Span<float> values)
    {
        int k = Timeline.KeyBefore(times, time);
        if (k < 0 || k >= times.Length - 1)
        {
            starts.AsSpan(Math.Max(k, 0) * width, width).CopyTo(values);
            return;
        }
        Span<float> eased = stackalloc float[curves.Length];
        float t0 = times[k], t1 = times[k + 1];
        if (t1 > t0)
        {
            float u = (time - t0) / (t1 - t0);
            foreach (int c in keyCurves[k])
                eased[c] = curves[c].Apply(u);
        }
        else
        {
            eased.Fill(1);
        }
        int at = k * width;
        var start = starts.AsSpan(at, width);
        var step = steps.AsSpan(at, width);
        var curve = curveOf.AsSpan(at, width);
        for (int v = 0; v < values.Length; v++)
            values[v] = start[v] + step[v] * eased[curve[v]];
    }

    // The kinds' own arithmetic (RotateTimeline, TranslateTimeline, ScaleTimeline), over the setup pose or blended.
    private static void Rotate(Bone bone, float value, float alpha, bool fromSetup)
    {
        if (fromSetup)
        {
            float setup = bone.Data.Rotation;
            float target = setup + value;
            bone.Rotation = setup + CurveTimeline.WrapAngle(target - setup);
            return;
        }
        float to = bone.Data.Rotation + value;
        bone.Rotation += CurveTimeline.WrapAngle(to - bone.Rotation) * alpha;
    }

    private static void Translate(Bone bone, float dx, float dy, float alpha, bool fromSetup)
    {
        if (fromSetup)
        {
            float setupX = bone.Data.X, setupY = bone.Data.Y;
            float sx = setupX + dx, sy = setupY + dy;
            bone.X = setupX + (sx - setupX);
            bone.Y = setupY + (sy - setupY);
            return;
        }
        float x = bone.Data.X + dx, y = bone.Data.Y + dy;
        bone.X += (x - bone.X) * alpha;
        bone.Y += (y - bone.Y) * alpha;
    }

    private static void Scale(Bone bone, float fx, float fy, float alpha, bool fromSetup)
    {
        if (fromSetup)
        {
            float setupX = bone.Data.ScaleX, setupY = bone.Data.ScaleY;
            float sx = setupX * fx, sy = setupY * fy;
            bone.ScaleX = setupX + (sx - setupX);
            bone.ScaleY = setupY + (sy - setupY);
            return;
        }
        float x = bone.Data.ScaleX * fx, y = bone.Data.ScaleY * fy;
        bone.ScaleX += (x - bone.ScaleX) * alpha;
        bone.ScaleY += (y - bone.ScaleY) * alpha;
    }
}
