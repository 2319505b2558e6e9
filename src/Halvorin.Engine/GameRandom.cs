namespace Halvorin.Engine;

/// <summary>The current world's uniform random generator, seedable so that a run can be replayed.</summary>
public static class GameRandom
{
    private static System.Random random => GameWorld.Running.Context.Random;

    public static void InitState(int seed) => GameWorld.Running.Context.Random = new System.Random(seed);

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => Range(random, min, max);

    /// <summary>Real in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Range(random, min, max);

    /// <summary>Integer in [min, max) from <paramref name="from"/>; min when the range is empty.</summary>
    public static int Range(System.Random from, int min, int max) => max <= min ? min : from.Next(min, max);

    /// <summary>Real in [min, max] from <paramref name="from"/>, both ends included.</summary>
    public static float Range(System.Random from, float min, float max)
    {
        if (max <= min)
            return min;
        // Draw over 2^24 + 1 steps so that max itself can come up.
        const int steps = 1 << 24;
        return min + (max - min) * (from.Next(steps + 1) / (float)steps);
    }

    /// <summary>Real in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
