using Raylib_cs;

namespace Halvorin.Desktop.Audio;

/// <summary>A clip held in memory, played through its own alias of the loaded sound so that copies can overlap.</summary>
internal sealed class RaylibSoundVoice : RaylibVoice
{
    private Sound alias;
    private bool loop;
    private float time;

    public RaylibSoundVoice(RaylibAudioBackend owner, Sound sound, float volume, float pitch, bool loop) : base(owner, pitch)
    {
        this.loop = loop;
        alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        if (pitch > 0)
            Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        if (pitch <= 0)
            Raylib.PauseSound(alias);
    }

    public override float Time => time;

    public override void Update(float unscaledDelta)
    {
        if (stopped || Held)
            return;
        time += unscaledDelta * pitch;
        if (Raylib.IsSoundPlaying(alias))
            return;
        // Sounds have no loop switch of their own: a looping one starts over when it ends.
        if (loop)
        {
            Raylib.PlaySound(alias);
            time = 0;
        }
        else
        {
            Stop();
        }
    }

    public override void SetLoop(bool value) => loop = value;

    protected override void NativeVolume(float volume) => Raylib.SetSoundVolume(alias, volume);
    protected override void NativePitch(float value) => Raylib.SetSoundPitch(alias, value);
    protected override void NativePause() => Raylib.PauseSound(alias);
    protected override void NativeResume() => Raylib.ResumeSound(alias);

    protected override void Release()
    {
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        alias = default;
    }
}
