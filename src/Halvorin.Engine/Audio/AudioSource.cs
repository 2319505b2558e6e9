namespace Halvorin.Engine.Audio;

/// <summary>
/// A sound source on a scene object: one main clip (Play, Stop, Pause, loop) and any number of overlapping
/// one-shots. Volume, pitch and mute apply to all of them. Time runs in real seconds, not game time.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> oneShots = new();
    private IAudioVoice? voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Max(0f, value);
            voice?.SetPitch(pitch);
            foreach (var shot in oneShots)
                shot.Voice.SetPitch(pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            voice?.SetLoop(value);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The main clip is sounding: false once it ended or was stopped, and while paused.</summary>
    public bool IsPlaying => voice is { IsPlaying: true } && !paused;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => voice?.Time ?? 0f;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    private float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        voice?.Stop();
        voice = null;
        paused = false;
        if (Clip == null)
            return;
        voice = AudioDevice.Backend.Play(Clip, EffectiveVolume, pitch, loop);
    }

    /// <summary>Plays <paramref name="clip"/> over whatever sounds, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
            return;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        oneShots.Add((AudioDevice.Backend.Play(clip, EffectiveVolume * scale, pitch, false), scale));
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        paused = false;
        foreach (var shot in oneShots)
            shot.Voice.Stop();
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice == null)
            return;
        paused = true;
        voice.Pause();
    }

    public void UnPause()
    {
        if (voice == null || !paused)
            return;
        paused = false;
        voice.Resume();
    }

    private void ApplyVolume()
    {
        voice?.SetVolume(EffectiveVolume);
        foreach (var shot in oneShots)
            shot.Voice.SetVolume(EffectiveVolume * shot.Scale);
    }

    protected override void Update()
    {
        // Most sources (one on every enemy) are silent for most frames; a playing one reads its own world's clock.
        if (voice == null && oneShots.Count == 0)
            return;
        float dt = GameObject.World.Context.Clock.UnscaledDeltaTime;
        if (voice != null)
        {
            voice.Update(dt);
            if (!voice.IsPlaying)
            {
                voice.Stop();
                voice = null;
                paused = false;
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i].Voice;
            shot.Update(dt);
            if (!shot.IsPlaying)
            {
                shot.Stop();
                oneShots.RemoveAt(i);
            }
        }
    }

    // A source on an inactive or destroyed object falls silent, and its voices free their buffers.
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
