/*
 * Splits a signal into low, band and high parts, one sample at a time. Set turns cutoff and q into
 * coefficients and leaves the two state values alone, so it may be called between samples. Each
 * filtering call advances that state once, so take several outputs of one sample from a single
 * Process call. As this is a mutable struct, keep using the same variable, since a copy goes its
 * own way.
 */
namespace Halvorin.Desktop.Audio.Synth;

/// <summary>State-variable filter (trapezoidal form): stays stable while its cutoff sweeps every sample.</summary>
internal struct Svf
{
    private float ic1, ic2;
    private float g, k, a1, a2, a3;
    private readonly float sampleRate;

    public Svf(float sampleRate, float cutoff, float q)
    {
        this.sampleRate = sampleRate;
        ic1 = ic2 = 0;
        g = k = a1 = a2 = a3 = 0;
        Set(cutoff, q);
    }

    public void Set(float cutoff, float q)
    {
        // The upper limit keeps the tangent finite, as it grows without bound towards half the
        // sample rate.
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample; gives low, band and high outputs.</summary>
    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    public float Low(float x)
    {
        Process(x, out float l, out _, out _);
        return l;
    }

    public float Band(float x)
    {
        Process(x, out _, out float b, out _);
        return b;
    }

    public float High(float x)
    {
        Process(x, out _, out _, out float h);
        return h;
    }
}
