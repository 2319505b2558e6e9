/*
 * Simulates playback by adding scaled frame time to a position until the clip's length is reached,
 * then wraps or stops. Pausing or a pitch of 0 freezes the position while IsPlaying stays true.
 */
namespace Halvorin.Engine.Audio;

/// <summary>A voice that plays nothing and advances through its clip at its pitch.</summary>
public sealed class SilentVoice : IAudioVoice
{
    private readonly float length;
    private float pitch;
    private bool loop;
    private bool paused;
    private bool stopped;

    public SilentVoice(float length, float pitch, bool loop)
    {
        this.length = length;
        this.pitch = pitch;
        this.loop = loop;
        // An empty clip starts out stopped, so Update never takes a remainder by zero.
        stopped = length <= 0;
    }

    public bool IsPlaying => !stopped;
    public float Time { get; private set; }

    public void Update(float unscaledDelta)
    {
        if (stopped || paused || pitch <= 0)
            return;
        Time += unscaledDelta * pitch;
        if (Time < length)
            return;
        // Wrapping keeps the overshoot: 2.3 seconds into a 2 second clip becomes 0.3.
        if (loop)
            Time %= length;
        else
            Stop();
    }

    public void SetVolume(float volume) { }
    public void SetPitch(float value) => pitch = value;
    public void SetLoop(bool value) => loop = value;
    public void Pause() => paused = true;
    public void Resume() => paused = false;

    /// <summary>
    /// Nothing clears the stopped flag, so Resume cannot revive the voice.
    /// </summary>
    public void Stop()
    {
        stopped = true;
        Time = 0;
    }
}
