namespace Halvorin.Engine;

/// <summary>
/// One world's frame timing. Sums are kept in double: a float sum of frame times loses a frame's worth of
/// precision after a few hours of play and stops advancing after days.
/// </summary>
public sealed class WorldClock
{
    private float scale = 1f;
    private float presentationScale = 1f;

    /// <summary>Game seconds at the time scale.</summary>
    public double GameTime { get; private set; }

    public float DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>1 normal, 0.7 slow time, 0 held. Frames keep running at 0.</summary>
    public float TimeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// Speed of what is only shown (skeleton animations, particles) on top of game time; the rules' clock never sees
    /// it. A cue slows the picture for a beat without slowing the game.
    /// </summary>
    public float PresentationScale
    {
        get => presentationScale;
        set => presentationScale = value < 0 ? 0 : value;
    }

    /// <summary>This frame's game time as animations and particles play it.</summary>
    public float PresentationDeltaTime => DeltaTime * presentationScale;

    /// <param name="held">The application is paused: real time passes, game time does not.</param>
    internal void Advance(float unscaledDelta, bool held = false)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = held ? 0 : unscaledDelta * scale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
