using Halvorin.Engine.Audio;
using Raylib_cs;

namespace Halvorin.Desktop.Audio;

/// <summary>A clip held in memory, played through its own alias of the loaded sound so that copies can overlap.</summary>
internal sealed class RaylibSoundVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;
    private Sound alias;
    private bool stopped, paused, loop;
    private float pitch;

    public RaylibSoundVoice(RaylibAudioBackend owner, Sound sound, float volume, float pitch, bool loop)
    {
        this.owner = owner;
        this.loop = loop;
        this.pitch = pitch;
        alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        if (pitch > 0)
            Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        if (pitch <= 0)
            Raylib.PauseSound(alias);
    }

    public bool IsPlaying => !stopped;
    public float Time { get; private set; }

    private bool Held => paused || pitch <= 0;

    public void Update(float unscaledDelta)
    {
        if (stopped || Held)
            return;
        Time += unscaledDelta * pitch;
        if (Raylib.IsSoundPlaying(alias))
            return;
        // Sounds have no loop switch of their own: a looping one starts over when it ends.
        if (loop)
        {
            Raylib.PlaySound(alias);
            Time = 0;
        }
        else
        {
            Stop();
        }
    }

    public void SetVolume(float volume)
    {
        if (!stopped)
            Raylib.SetSoundVolume(alias, volume);
    }

    public void SetPitch(float value)
    {
        if (stopped)
            return;
        bool wasHeld = Held;
        pitch = value;
        if (pitch > 0)
            Raylib.SetSoundPitch(alias, pitch);
        if (!wasHeld && Held)
            Raylib.PauseSound(alias);
        else if (wasHeld && !Held)
            Raylib.ResumeSound(alias);
    }

    public void SetLoop(bool value) => loop = value;

    public void Pause()
    {
        if (stopped || paused)
            return;
        bool wasHeld = Held;
        paused = true;
        if (!wasHeld)
            Raylib.PauseSound(alias);
    }

    public void Resume()
    {
        if (stopped || !paused)
            return;
        paused = false;
        if (!Held)
            Raylib.ResumeSound(alias);
    }

    public void Stop()
    {
        if (stopped)
            return;
        stopped = true;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        alias = default;
        owner.Forget(this);
    }
}
