namespace Halvorin.Desktop.Audio.Synth;

/// <summary>Oscillators, envelopes and buffer helpers shared by every instrument and effect.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Band-limited-ish saw from a phase in [0, 1): a naive ramp with a polyBLEP step correction.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        return v - PolyBlep(phase, dt);
    }

    public static float Square(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase + 0.5f;
        if (p2 >= 1f)
            p2 -= 1f;
        return v - PolyBlep(p2, dt);
    }

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Attack-decay-sustain-release level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float hold)
    {
        if (t < 0)
            return 0;
        float level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1f - (1f - sustain) * ((t - attack) / decay);
        else
            level = sustain;
        if (t > hold)
        {
            float r = (t - hold) / Math.Max(release, 1e-4f);
            if (r >= 1f)
                return 0;
            float atRelease = Adsr(hold, attack, decay, sustain, release, float.MaxValue);
            return atRelease * (1f - r) * (1f - r);
        }
        return level;
    }

    /// <summary>Fast attack, exponential fall to about -60 dB after <paramref name="decay"/> seconds.</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return t / attack;
        return MathF.Exp(-6.9f * (t - attack) / decay);
    }

    /// <summary>Smooth rise and fall over [0, 1].</summary>
    public static float Bump(float x) => x <= 0 || x >= 1 ? 0 : MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);

    /// <summary>Rational stand-in for tanh (within a few percent, exact at 0 and at ±3), cheap enough for every drum sample.</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f)
            return -1f;
        if (x >= 3f)
            return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Sine of a phase given in cycles (any real), by a polynomial: far quicker than MathF.Sin, error below 0.1 %.</summary>
    public static float Sin(float cycles)
    {
        float x = cycles - MathF.Floor(cycles + 0.5f); // [-0.5, 0.5)
        // sin(2πx) folded to [-0.25, 0.25] then an odd polynomial.
        if (x > 0.25f)
            x = 0.5f - x;
        else if (x < -0.25f)
            x = -0.5f - x;
        float z = x * TwoPi, z2 = z * z;
        return z * (1f - z2 * (1f / 6f - z2 * (1f / 120f - z2 * (1f / 5040f - z2 / 362880f))));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Exponential glide from a to b (frequencies sound even this way).</summary>
    public static float Glide(float a, float b, float t) => a * MathF.Pow(b / a, Math.Clamp(t, 0f, 1f));

    /// <summary>Scales to <paramref name="peak"/>, first rounding off the loudest transients so they do not set the level alone.</summary>
    public static void Master(float[] data, int channels, float peak, float drive = 1.2f)
    {
        BlockDc(data, channels);
        float max = MaxAbs(data);
        if (max < 1e-9f)
            return;
        float pre = drive / max;
        for (int i = 0; i < data.Length; i++)
            data[i] = SoftClip(data[i] * pre);
        max = MaxAbs(data);
        float gain = peak / max;
        for (int i = 0; i < data.Length; i++)
            data[i] *= gain;
    }

    /// <summary>Removes any offset from silence (a saturated voice drifts off zero) with a high-pass near 10 Hz.</summary>
    public static void BlockDc(float[] data, int channels)
    {
        const float r = 0.9985f;
        for (int c = 0; c < channels; c++)
        {
            float prevIn = 0, prevOut = 0;
            for (int i = c; i < data.Length; i += channels)
            {
                float x = data[i];
                float y = x - prevIn + r * prevOut;
                prevIn = x;
                prevOut = y;
                data[i] = y;
            }
        }
    }

    public static float MaxAbs(float[] data)
    {
        float max = 0;
        foreach (float v in data)
            max = Math.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a click.</summary>
    public static void FadeEdges(float[] data, int channels, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int frames = data.Length / channels;
        int inFrames = Math.Min(frames, Frames(fadeIn));
        int outFrames = Math.Min(frames, Frames(fadeOut));
        for (int f = 0; f < inFrames; f++)
            for (int c = 0; c < channels; c++)
                data[f * channels + c] *= f / (float)inFrames;
        for (int f = 0; f < outFrames; f++)
            for (int c = 0; c < channels; c++)
                data[(frames - 1 - f) * channels + c] *= f / (float)outFrames;
    }

    public static short[] ToPcm16(float[] data)
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
