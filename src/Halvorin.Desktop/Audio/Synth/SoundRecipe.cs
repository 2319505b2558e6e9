namespace Halvorin.Desktop.Audio.Synth;

/// <summary>How to make one clip. The length is fixed before rendering, so a cached file can be checked against it.</summary>
internal sealed record SoundRecipe(string Name, string Group, int Channels, int FrameCount, Func<float[]> Render)
{
    public int SampleRate => Dsp.SampleRate;

    public bool IsMusic => Channels == 2;
}
