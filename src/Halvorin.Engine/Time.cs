namespace Halvorin.Engine;

/// <summary>Frame timing. Game time runs at the time scale; unscaled time does not.</summary>
public static class Time
{
    private static float scale = 1f;

    /// <summary>Game time in seconds at the time scale.</summary>
    public static float GameTime { get; private set; }
    public static float DeltaTime { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Global time scale: 1 normal, 0.7 slow time, 0 held. Frames keep running at 0.</summary>
    public static float TimeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        scale = 1f;
    }

    /// <param name="held">The application is paused: real time passes, game time does not.</param>
    internal static void Advance(float unscaledDelta, bool held = false)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = held ? 0 : unscaledDelta * scale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
