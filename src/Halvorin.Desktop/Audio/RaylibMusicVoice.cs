/*
 * Plays a clip as a raylib stream and owns the native resources behind it. FromFile and FromWav
 * load and check the stream, then the private constructor applies the settings and starts it.
 * Update has to run regularly while the voice lives, because it refills the stream's buffers and
 * notices the end. Stop in the base class calls Release once, which frees the stream and any WAV
 * image.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvorin.Desktop.Audio;

/// <summary>A clip played as a stream: long music read from its file, or a looping clip from a WAV image in memory
/// (streams loop without a gap, sounds cannot).</summary>
internal sealed unsafe class RaylibMusicVoice : RaylibVoice
{
    private Music music;
    private void* image;

    private RaylibMusicVoice(RaylibAudioBackend owner, Music music, void* image, float volume, float pitch, bool loop)
        : base(owner, pitch)
    {
        this.music = music;
        this.image = image;
        this.music.Looping = loop;
        Raylib.SetMusicVolume(this.music, volume);
        if (pitch > 0)
            Raylib.SetMusicPitch(this.music, pitch);
        Raylib.PlayMusicStream(this.music);
        // The stream is started and then held at once, so that a later SetPitch above 0 has a
        // paused stream to resume.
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
            // No voice has taken ownership of the image yet, so Release will not run for it.
            NativeMemory.Free(image);
            return null;
        }
        return new RaylibMusicVoice(owner, music, image, volume, pitch, loop);
    }

    public override float Time => stopped ? 0 : Raylib.GetMusicTimePlayed(music);

    public override void Update(float unscaledDelta)
    {
        if (stopped)
            return;
        Raylib.UpdateMusicStream(music);
        // A paused stream also reports that it is not playing, so without the Held check a pause
        // would end the voice.
        if (!Held && !Raylib.IsMusicStreamPlaying(music))
            Stop();
    }

    /// <summary>
    /// raylib reads this flag from the struct passed to each stream update, so a change counts from
    /// the next Update.
    /// </summary>
    public override void SetLoop(bool value) => music.Looping = value;

    protected override void NativeVolume(float volume) => Raylib.SetMusicVolume(music, volume);
    protected override void NativePitch(float value) => Raylib.SetMusicPitch(music, value);
    protected override void NativePause() => Raylib.PauseMusicStream(music);
    protected override void NativeResume() => Raylib.ResumeMusicStream(music);

    protected override void Release()
    {
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        music = default;
        // Freed only after the unload, because the stream reads from this memory; null when the
        // stream came from a file.
        if (image != null)
        {
            NativeMemory.Free(image);
            image = null;
        }
    }
}
