namespace Halvorin.Engine.Animation;

/// <summary>Easing between one key and the next: linear, stepped, or a cubic Bézier from (0,0) to (1,1).</summary>
public sealed class Curve
{
    private const int Samples = 24;
    private readonly float[]? table;

    public static readonly Curve Linear = new(false, null);
    public static readonly Curve Stepped = new(true, null);

    private Curve(bool stepped, float[]? table)
    {
        IsStepped = stepped;
        this.table = table;
    }

    public bool IsStepped { get; }

    public static Curve Bezier(float cx1, float cy1, float cx2, float cy2)
    {
        // Sample x(t), y(t) and keep y at evenly spaced x so evaluation is a lookup.
        var xs = new float[Samples * 4 + 1];
        var ys = new float[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            float t = i / (float)(xs.Length - 1), u = 1 - t;
            xs[i] = 3 * u * u * t * cx1 + 3 * u * t * t * cx2 + t * t * t;
            ys[i] = 3 * u * u * t * cy1 + 3 * u * t * t * cy2 + t * t * t;
        }
        var table = new float[Samples + 1];
        int j = 0;
        for (int s = 0; s <= Samples; s++)
        {
            float x = s / (float)Samples;
            while (j < xs.Length - 2 && xs[j + 1] < x)
                j++;
            float span = xs[j + 1] - xs[j];
            float f = span <= 1e-7f ? 0 : Math.Clamp((x - xs[j]) / span, 0, 1);
            table[s] = ys[j] + (ys[j + 1] - ys[j]) * f;
        }
        return new Curve(false, table);
    }

    /// <summary>Named easings used by the authored keys.</summary>
    public static Curve? Named(string name) => name switch
    {
        "linear" => Linear,
        "stepped" => Stepped,
        "in" => EaseIn,
        "out" => EaseOut,
        "inOut" => EaseInOut,
        "snap" => Snap,
        "back" => BackOut,
        _ => null,
    };

    public static readonly Curve EaseIn = Bezier(0.55f, 0.05f, 0.9f, 0.5f);
    public static readonly Curve EaseOut = Bezier(0.1f, 0.5f, 0.45f, 0.95f);
    public static readonly Curve EaseInOut = Bezier(0.45f, 0, 0.55f, 1);

    /// <summary>Very fast start, long settle: the strike itself.</summary>
    public static readonly Curve Snap = Bezier(0.05f, 0.8f, 0.2f, 1);

    /// <summary>Overshoots a little and settles.</summary>
    public static readonly Curve BackOut = Bezier(0.2f, 1.35f, 0.5f, 1);

    /// <summary>Eased fraction for linear fraction <paramref name="t"/> in 0..1.</summary>
    public float Apply(float t)
    {
        if (IsStepped)
            return t >= 1 ? 1 : 0;
        if (table == null)
            return t;
        float p = Math.Clamp(t, 0, 1) * Samples;
        int i = Math.Min((int)p, Samples - 1);
        return table[i] + (table[i + 1] - table[i]) * (p - i);
    }
}
