using Halvorin.Engine.Audio;

namespace Halvorin.Tests.Audio;

/// <summary>Silent, but remembers every clip started (name, looping) so a test can see what sounded.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    private readonly SilentAudioBackend silent = new();

    public List<(string Clip, bool Loop)> Played { get; } = new();

    public string Name => "recording";

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add((clip.Name, loop));
        return silent.Play(clip, volume, pitch, loop);
    }

    /// <summary>The group of each clip played, in order (the name without its trailing index).</summary>
    public List<string> Groups() => Played.Select(p => p.Clip.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9')).ToList();
}
