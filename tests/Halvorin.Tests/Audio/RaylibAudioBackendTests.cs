using System.Runtime.InteropServices;
using Halvorin.Desktop.Audio;
using Halvorin.Engine.Audio;

namespace Halvorin.Tests.Audio;

public sealed class RaylibAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [Fact]
    public void OnANullOutputDeviceEffectsLoopsAndStreamsPlay()
    {
        // No sound card here: ALSA's null device stands in for one. Where ALSA itself is missing, the device
        // cannot open and the answer must be "none" (the game then goes silent), never a crash.
        bool alsa = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _);
        using var temp = new TempFolder();
        if (alsa)
        {
            File.WriteAllText(temp.File("asound.conf"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetNativeEnvironment("ALSA_CONFIG_PATH", temp.File("asound.conf"), 1);
        }
        var backend = RaylibAudioBackend.TryOpen();
        if (!alsa)
        {
            Assert.Null(backend);
            return;
        }
        Assert.NotNull(backend);
        using (backend)
        {
            var effect = AudioClip.FromFloat("beep", 44100, 1, Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.06f) * 0.3f).ToArray());
            var cache = new SoundCache(temp.Path);
            var music = cache.Get(new("track", "soundtrack", 2, 44100, () => new float[88200]));
            var voices = new[]
            {
                backend.Play(effect, 1f, 1f, loop: false),
                backend.Play(effect, 0.5f, 1f, loop: false),
                backend.Play(effect, 1f, 1f, loop: true),
                backend.Play(music, 1f, 1f, loop: false),
            };
            Assert.DoesNotContain(voices, v => v is SilentVoice);
            Assert.All(voices, v => Assert.True(v.IsPlaying));
            Assert.Equal(1, backend.LoadedSounds);
            for (int i = 0; i < 30; i++)
            {
                Thread.Sleep(10);
                foreach (var v in voices)
                    v.Update(0.01f);
            }
            // The 0.1 s effect has ended by now; the loop has not.
            Assert.False(voices[0].IsPlaying);
            Assert.True(voices[2].IsPlaying);
            voices[2].SetPitch(0f);
            voices[2].Update(0.01f);
            Assert.True(voices[2].IsPlaying);
        }
        Assert.Equal(0, backend.LiveVoices);
    }
}
