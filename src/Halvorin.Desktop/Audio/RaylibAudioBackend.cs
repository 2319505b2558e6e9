using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Raylib_cs;

namespace Halvorin.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Effects are loaded once per clip and played through aliases; music and
/// looping clips are streams. A clip raylib cannot load plays as a silent voice, so timing stays the same.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioClip, byte[]> loopImages = new();
    private readonly HashSet<IAudioVoice> voices = new();
    private bool disposed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the default device; null (device closed again) when the machine has none that works.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        return null;
    }

    public int LoadedSounds => sounds.Count;
    public int LiveVoices => voices.Count;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        IAudioVoice? voice = null;
        if (!disposed && clip.FrameCount > 0)
        {
            if (clip.StreamPath != null)
                voice = RaylibMusicVoice.FromFile(this, clip.StreamPath, volume, pitch, loop);
            else if (loop)
                voice = RaylibMusicVoice.FromWav(this, LoopImage(clip), volume, pitch, loop);
            else if (Load(clip) is { } sound)
                voice = new RaylibSoundVoice(this, sound, volume, pitch, loop);
        }
        if (voice == null)
            return new SilentVoice(clip.Length, pitch, loop);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Loads effects ahead of their first play, so the first hit does not wait for it.</summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            if (clip.StreamPath == null && clip.FrameCount > 0)
                Load(clip);
        }
    }

    internal void Forget(IAudioVoice voice) => voices.Remove(voice);

    private Sound? Load(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var loaded))
            return loaded;
        var pcm = clip.GetPcm16();
        if (pcm == null || pcm.Length == 0)
            return null;
        // raylib frees the wave's data with its own allocator, so the copy must come from it.
        uint bytes = (uint)(pcm.Length * sizeof(short));
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = Raylib.MemAlloc(bytes),
        };
        pcm.AsSpan().CopyTo(new Span<short>(wave.Data, pcm.Length));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Debug.Log($"Audio: cannot load {clip.Name}");
            return null;
        }
        sounds[clip] = sound;
        return sound;
    }

    private byte[] LoopImage(AudioClip clip)
    {
        if (!loopImages.TryGetValue(clip, out var image))
        {
            image = WavFile.Encode(clip.SampleRate, clip.Channels, clip.GetPcm16() ?? Array.Empty<short>());
            loopImages[clip] = image;
        }
        return image;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voice in voices.ToArray())
            voice.Stop();
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
