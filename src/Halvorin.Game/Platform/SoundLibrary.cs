namespace Halvorin.Game.Platform;

/// <summary>The clip provider the host installed before the first scene.</summary>
public static class SoundLibrary
{
    private static ISoundLibrary current = new EmptySoundLibrary();

    public static ISoundLibrary Current
    {
        get => current;
        set => current = value ?? new EmptySoundLibrary();
    }
}
