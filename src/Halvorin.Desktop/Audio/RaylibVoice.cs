using Halvorin.Engine.Audio;

namespace Halvorin.Desktop.Audio;

/// <summary>
/// What sound and stream voices share: a voice is held while paused or at pitch 0 (raylib cannot play at pitch 0),
/// and stopping frees it once. Subclasses supply the raylib calls.
/// </summary>
internal abstract class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;

    protected RaylibVoice(RaylibAudioBackend owner, float pitch)
    {
        this.owner = owner;
        this.pitch = pitch;
    }

    protected bool stopped;
    protected bool paused;
    protected float pitch;

    public bool IsPlaying => !stopped;
    public abstract float Time { get; }

    protected bool Held => paused || pitch <= 0;

    public abstract void Update(float unscaledDelta);
    public abstract void SetLoop(bool value);

    protected abstract void NativeVolume(float volume);
    protected abstract void NativePitch(float value);
    protected abstract void NativePause();
    protected abstract void NativeResume();

    /// <summary>Stops the native voice and frees what it holds.</summary>
    protected abstract void Release();

    public void SetVolume(float volume)
    {
        if (!stopped)
            NativeVolume(volume);
    }

    public void SetPitch(float value)
    {
        if (stopped)
            return;
        bool wasHeld = Held;
        pitch = value;
        if (pitch > 0)
            NativePitch(pitch);
        if (!wasHeld && Held)
            NativePause();
        else if (wasHeld && !Held)
            NativeResume();
    }

    public void Pause()
    {
        if (stopped || paused)
            return;
        bool wasHeld = Held;
        paused = true;
        if (!wasHeld)
            NativePause();
    }

    public void Resume()
    {
        if (stopped || !paused)
            return;
        paused = false;
        if (!Held)
            NativeResume();
    }

    public void Stop()
    {
        if (stopped)
            return;
        stopped = true;
        Release();
        owner.Forget(this);
    }
}
