/*
 * Tests WavFile both ways: Encode output must decode to the same samples and load in raylib as an
 * independent reader, and damaged bytes must be refused with a stated reason.
 */
using Halvorin.Desktop.Audio;
using Raylib_cs;

namespace Halvorin.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void AnEncodedClipDecodesAndRaylibLoadsIt(int channels, int rate)
    {
        // The ramp ends at 15969 in mono; in stereo it runs past 32767 and wraps, so its last
        // value, 46969, becomes -18567.
        var samples = Enumerable.Range(0, 1000 * channels).Select(i => (short)(i * 31 - 15000)).ToArray();
        var bytes = WavFile.Encode(rate, channels, samples);

        Assert.True(WavFile.TryDecode(bytes, out var info, out var back, out string problem), problem);
        Assert.Equal(new WavInfo(rate, channels, 16, 1000, 44), info);
        Assert.Equal(samples, back);

        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal(1000u, wave.SampleCount); // raylib counts frames here
            Assert.Equal((uint)channels, wave.Channels);
            Assert.Equal((uint)rate, wave.SampleRate);
        }
        finally
        {
            // The wave lives in native memory, so it is released even when an assert throws.
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Offsets follow the 44-byte header: 8 starts the WAVE tag, 20 is the format code, where 1 is
    /// PCM and 3 is float, and 40 starts the data size. Setting bytes 40 and 41 to 0xFF claims
    /// 65535 bytes where 800 exist.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "garbage", b => Enumerable.Range(0, b.Length).Select(i => (byte)(i * 7)).ToArray() },
        { "empty", _ => Array.Empty<byte>() },
        { "not wave", b => { var c = (byte[])b.Clone(); c[8] = (byte)'X'; return c; } },
        { "data past the end", b => { var c = (byte[])b.Clone(); c[40] = 0xFF; c[41] = 0xFF; return c; } },
        { "float format", b => { var c = (byte[])b.Clone(); c[20] = 3; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedImageIsRefusedWithAReason(string what, Func<byte[], byte[]> damage)
    {
        var good = WavFile.Encode(8000, 1, new short[400]);
        Assert.False(WavFile.TryDecode(damage(good), out _, out _, out string problem), what);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
