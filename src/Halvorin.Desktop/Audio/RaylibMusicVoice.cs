using System.Runtime.InteropServices;
using Halvorin.Engine.Audio;
using Raylib_cs;

namespace Halvorin.Desktop.Audio;

/// <summary>A clip played as a stream: long music read from its file, or a looping clip from a WAV image in memory
/// (streams loop without a gap, sounds cannot).</summary>
internal sealed unsafe class RaylibMusicVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;
    private Music music;
    private void* image;
    private bool stopped, paused;
    private float pitch;

    private RaylibMusicVoice(RaylibAudioBackend owner, Music music, void* image, float volume, float pitch, bool loop)
    {
        this.owner = owner;
        this.music = music;
        this.image = image;
        this.pitch = pitch;
        this.music.Looping = loop;
        Raylib.SetMusicVolume(this.music, volume);
        if (pitch > 0)
            Raylib.SetMusicPitch(this.music, pitch);
        Raylib.PlayMusicStream(this.music);
        if (pitch <= 0)
            Raylib.PauseMusicStream(this.music);
    }

    public static RaylibMusicVoice? FromFile(RaylibAudioBackend owner, string path, float volume, float pitch, bool loop)
    {
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
            return null;
        return new RaylibMusicVoice(owner, music, null, volume, pitch, loop);
    }

    /// <summary>The image must outlive the stream, which reads it while playing: it lives in native memory until Stop.</summary>
    public static RaylibMusicVoice? FromWav(RaylibAudioBackend owner, byte[] wav, float volume, float pitch, bool loop)
    {
        void* image = NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(image, wav.Length));
        Music music;
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)image, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(image);
            return null;
        }
        return new RaylibMusicVoice(owner, music, image, volume, pitch, loop);
    }

    public bool IsPlaying => !stopped;
    public float Time => stopped ? 0 : Raylib.GetMusicTimePlayed(music);

    private bool Held => paused || pitch <= 0;

    public void Update(float unscaledDelta)
    {
        if (stopped)
            return;
        Raylib.UpdateMusicStream(music);
        if (!Held && !Raylib.IsMusicStreamPlaying(music))
            Stop();
    }

    public void SetVolume(float volume)
    {
        if (!stopped)
            Raylib.SetMusicVolume(music, volume);
    }

    public void SetPitch(float value)
    {
        if (stopped)
            return;
        bool wasHeld = Held;
        pitch = value;
        if (pitch > 0)
            Raylib.SetMusicPitch(music, pitch);
        if (!wasHeld && Held)
            Raylib.PauseMusicStream(music);
        else if (wasHeld && !Held)
            Raylib.ResumeMusicStream(music);
    }

    public void SetLoop(bool value) => music.Looping = value;

    public void Pause()
    {
        if (stopped || paused)
            return;
        bool wasHeld = Held;
        paused = true;
        if (!wasHeld)
            Raylib.PauseMusicStream(music);
    }

    public void Resume()
    {
        if (stopped || !paused)
            return;
        paused = false;
        if (!Held)
            Raylib.ResumeMusicStream(music);
    }

    public void Stop()
    {
        if (stopped)
            return;
        stopped = true;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        music = default;
        if (image != null)
        {
            NativeMemory.Free(image);
            image = null;
        }
        owner.Forget(this);
    }
}
