/*
 * Drives an AudioSource through GameWorld steps of 10 ms and checks its playback clock.
 * PlayUntilSilent measures how long a clip lasts, while the longer test carries one source through
 * a run of states, so each part of it starts from what the part before left. The clips hold zeros,
 * since timing is what is checked.
 */
using Halvorin.Engine;
using Halvorin.Engine.Audio;

namespace Halvorin.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 0.01f;

    private static AudioClip Clip(float seconds) => AudioClip.FromFloat("c", 1000, 1, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Returns simulated seconds in whole frames; the limit turns a source that never ends into a
    /// failed assert instead of a hang.
    /// </summary>
    private static float PlayUntilSilent(GameWorld world, AudioSource source, float limit = 5f)
    {
        float t = 0;
        while (source.IsPlaying && t < limit)
        {
            world.Step(Frame);
            t += Frame;
        }
        return t;
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0.25f)]
    public void ASilentDeviceStillPlaysAClipForItsLengthAtThePitch(float pitch, float expected)
    {
        var world = new GameWorld();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Pitch = pitch;
        source.Play();
        Assert.Equal(expected, PlayUntilSilent(world, source), 0.02f);
    }

    [Fact]
    public void PitchZeroHoldsLoopWrapsOneShotsOverlapAndDisablingStopsAll()
    {
        var world = new GameWorld();
        var obj = new GameObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(0.2f);
        source.Pitch = 0f;
        source.Play();
        for (int i = 0; i < 50; i++)
            world.Step(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Pitch = 1f;
        source.Loop = true;
        // These 0.5 s cover the 0.2 s clip two and a half times, so Time has to wrap to stay in
        // range.
        for (int i = 0; i < 50; i++)
            world.Step(Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.2f);

        source.PlayOneShot(Clip(1f));
        source.PlayOneShot(Clip(1f));
        Assert.Equal(2, source.OneShotCount);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }
}
