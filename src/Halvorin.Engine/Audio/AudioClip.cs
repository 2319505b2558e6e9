namespace Halvorin.Engine.Audio;

/// <summary>
/// A piece of sound: interleaved samples held in memory, or a file streamed while it plays (long music).
/// Samples are 16-bit or float; a backend converts what it needs once.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int sampleRate, int channels, int frameCount)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = Math.Max(0, frameCount);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public short[]? Samples16 { get; private init; }
    public float[]? SamplesFloat { get; private init; }

    /// <summary>A WAV file played as a stream instead of being held in memory.</summary>
    public string? StreamPath { get; private init; }

    public static AudioClip FromPcm16(string name, int sampleRate, int channels, short[] samples) =>
        new(name, sampleRate, channels, samples.Length / channels) { Samples16 = samples };

    public static AudioClip FromFloat(string name, int sampleRate, int channels, float[] samples) =>
        new(name, sampleRate, channels, samples.Length / channels) { SamplesFloat = samples };

    public static AudioClip FromStream(string name, int sampleRate, int channels, int frameCount, string path) =>
        new(name, sampleRate, channels, frameCount) { StreamPath = path };

    /// <summary>Interleaved 16-bit samples, converting float samples once; null for a streamed clip.</summary>
    public short[]? GetPcm16()
    {
        if (Samples16 != null)
            return Samples16;
        if (SamplesFloat == null)
            return null;
        var pcm = new short[SamplesFloat.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(SamplesFloat[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public override string ToString() => Name;
}
