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

    /// <summary>
    /// The factor the last frame's game step was made with: the time scale, or 0 when time was held. A recording
    /// keeps it with the frame's real step, so a replay makes the very same game step.
    /// </summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>A replay goes on from a recorded fight's game time: ready times the fight keeps are absolute.</summary>
    public void ContinueFrom(double gameTime) => GameTime = gameTime;

    /// <param name="held">The application is paused: real time passes, game time does not.</param>
    /// <param name="forcedScale">A replay's recorded factor, in place of the time scale and any hold.</param>
    internal void Advance(float unscaledDelta, bool held = false, float? forcedScale = null)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        AppliedScale = forcedScale ?? (held ? 0 : scale);
        DeltaTime = AppliedScale == 0 ? 0 : unscaledDelta * AppliedScale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
