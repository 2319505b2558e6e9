namespace Halvorin.Desktop.Audio.Synth;

/// <summary>A mono sound effect being built: layers are added at a time offset, then mastered.</summary>
internal sealed class Mono
{
    public Mono(float seconds, Rng rng)
    {
        Data = new float[Dsp.Frames(seconds)];
        Rng = rng;
    }

    public float[] Data { get; }
    public Rng Rng { get; }
    public int Frames => Data.Length;

    /// <summary>Adds <paramref name="layer"/>(t) from <paramref name="at"/> seconds for <paramref name="seconds"/>.</summary>
    public void Layer(float at, float seconds, Func<float, float> layer)
    {
        int start = Dsp.Frames(at);
        int count = Math.Min(Dsp.Frames(seconds), Frames - start);
        for (int i = 0; i < count; i++)
            Data[start + i] += layer(i / (float)Dsp.SampleRate);
    }

    /// <summary>Filtered noise with a sweeping centre: the base of whooshes, scrapes and cracks.</summary>
    public void Noise(float at, float seconds, Func<float, float> centre, float q, Func<float, float> envelope,
        float gain, bool highPass = false, bool lowPass = false)
    {
        var filter = new Svf(Dsp.SampleRate, centre(0), q);
        int n = 0;
        Layer(at, seconds, t =>
        {
            if ((n++ & 15) == 0)
                filter.Set(centre(t), q);
            filter.Process(Rng.Bipolar(), out float low, out float band, out float high);
            float x = highPass ? high : lowPass ? low : band;
            return x * envelope(t) * gain;
        });
    }

    /// <summary>A sine whose frequency follows <paramref name="freq"/>(t).</summary>
    public void Tone(float at, float seconds, Func<float, float> freq, Func<float, float> envelope, float gain)
    {
        float phase = 0;
        Layer(at, seconds, t =>
        {
            phase += freq(t) / Dsp.SampleRate;
            phase -= MathF.Floor(phase);
            return MathF.Sin(Dsp.TwoPi * phase) * envelope(t) * gain;
        });
    }

    /// <summary>Struck metal: inharmonic partials, each ringing for its own time.</summary>
    public void Metal(float at, float baseHz, float[] ratios, float decay, float gain)
    {
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = baseHz * ratios[k] * Rng.Range(0.99f, 1.01f);
            float d = decay / (1f + 0.35f * k);
            float a = gain / (1f + 0.5f * k);
            Tone(at, d * 1.2f, _ => f, t => Dsp.Perc(t, 0.0005f, d), a);
        }
    }

    /// <summary>A body blow: a low thump whose pitch falls.</summary>
    public void Thud(float at, float fromHz, float toHz, float decay, float gain)
    {
        Tone(at, decay * 1.2f, t => Dsp.Glide(fromHz, toHz, t / (decay * 0.5f)), t => Dsp.Perc(t, 0.001f, decay), gain);
        Noise(at, 0.05f, _ => 900f, 0.7f, t => Dsp.Perc(t, 0.0005f, 0.04f), gain * 0.8f, lowPass: true);
    }

    public void Drive(float amount)
    {
        for (int i = 0; i < Data.Length; i++)
            Data[i] = MathF.Tanh(Data[i] * amount) / MathF.Tanh(amount);
    }

    public void Room(float roomSize, float wet) => new Reverb(roomSize, 0.5f).ProcessMono(Data, wet);

    public float[] Finish(float peak)
    {
        Dsp.BlockDc(Data, 1);
        float max = Dsp.MaxAbs(Data);
        if (max > 1e-9f)
        {
            float g = peak / max;
            for (int i = 0; i < Data.Length; i++)
                Data[i] *= g;
        }
        Dsp.FadeEdges(Data, 1, 0.0002f, Math.Min(0.03f, Frames / (float)Dsp.SampleRate * 0.2f));
        return Data;
    }
}
