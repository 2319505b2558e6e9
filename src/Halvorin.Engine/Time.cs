namespace Halvorin.Engine;

/// <summary>The current world's frame timing. Game time runs at the time scale; unscaled time does not.</summary>
public static class Time
{
    private static WorldClock Clock => GameWorld.Running.Context.Clock;

    /// <summary>Game time in seconds at the time scale.</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Game time without the rounding of <see cref="GameTime"/>: for sums and deadlines over long runs.</summary>
    public static double GameTimeAsDouble => Clock.GameTime;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static double UnscaledTimeAsDouble => Clock.UnscaledTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Global time scale: 1 normal, 0.7 slow time, 0 held. Frames keep running at 0.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Speed of animations and particles on top of game time (1 normally); the rules never read it.</summary>
    public static float PresentationScale
    {
        get => Clock.PresentationScale;
        set => Clock.PresentationScale = value;
    }

    /// <summary>This frame's game time as animations and particles play it.</summary>
    public static float PresentationDeltaTime => Clock.PresentationDeltaTime;
}
