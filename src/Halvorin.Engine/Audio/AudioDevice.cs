namespace Halvorin.Engine.Audio;

/// <summary>Where sound goes. The silent backend until the host installs a real one.</summary>
public static class AudioDevice
{
    private static IAudioBackend backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend();
    }
}
