namespace Halvorin.Engine.Audio;

/// <summary>Where the current world's sound goes. The silent backend until the host installs a real one.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend
    {
        get => GameWorld.Running.Context.Audio;
        set => GameWorld.Running.Context.Audio = value;
    }
}
