namespace Halvorin.Engine;

/// <summary>
/// The current world's generator for what is only seen or heard. Kept apart from <see cref="GameRandom"/>: a window
/// that plays a sound or draws a bolt must not move the numbers the fight's rules draw next.
/// </summary>
public static class PresentationRandom
{
    private static Random random => GameWorld.Running.Context.PresentationRandom;

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => GameRandom.Range(random, min, max);

    /// <summary>Real in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => GameRandom.Range(random, min, max);
}
