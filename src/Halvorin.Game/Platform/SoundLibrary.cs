using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The clip provider the host installed in the current world before its first scene.</summary>
public static class SoundLibrary
{
    public static ISoundLibrary Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<ISoundLibrary>(() => new EmptySoundLibrary());
        set => GameWorld.Running.Set<ISoundLibrary>(value ?? new EmptySoundLibrary());
    }
}
