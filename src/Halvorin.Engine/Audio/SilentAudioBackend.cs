namespace Halvorin.Engine.Audio;

/// <summary>No output, but every voice keeps time like a real one, so a headless run behaves as a played one.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => new SilentVoice(clip.Length, pitch, loop);
}
