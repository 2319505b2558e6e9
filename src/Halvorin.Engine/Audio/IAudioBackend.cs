namespace Halvorin.Engine.Audio;

/// <summary>The platform's sound output. The host sets one in <see cref="AudioDevice.Backend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Short name for the log ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> at once and returns its voice; never null (a backend that cannot
    /// play the clip returns a voice that only keeps time).</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);
}
