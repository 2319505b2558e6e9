namespace Halvorin.Engine.Audio;

/// <summary>One clip playing on the backend. A pitch of 0 holds the voice where it is.</summary>
public interface IAudioVoice
{
    /// <summary>False once the clip has ended (and is not looping) or the voice was stopped; true while paused.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    /// <summary>Called once a frame with real seconds: keeps time and feeds streams.</summary>
    void Update(float unscaledDelta);

    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    void Pause();
    void Resume();

    /// <summary>Ends the voice for good and frees what it holds.</summary>
    void Stop();
}
