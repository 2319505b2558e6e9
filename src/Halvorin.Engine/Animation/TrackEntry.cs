namespace Halvorin.Engine.Animation;

/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, AnimationClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        EndTime = animation.Duration;
    }

    /// <summary>The end time that keeps an entry forever, holding its last frame.</summary>
    public const float Forever = 2147483648f;

    public int TrackIndex { get; }
    public AnimationClip Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds after the previous entry's start at which a queued entry starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds this entry has played, scaled by its own and the state's time scale.</summary>
    public float Time { get; set; }

    /// <summary>Track time before the last update.</summary>
    public float LastTime { get; internal set; }

    internal bool Begun { get; set; }

    /// <summary>
    /// A non-looping entry leaves its track when its time reaches this (the animation's duration unless set);
    /// with <see cref="Forever"/> it holds its last frame until replaced.
    /// </summary>
    public float EndTime { get; set; }

    public float TimeScale { get; set; } = 1;
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    public TrackEntry? MixingFrom { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    /// <summary>Time inside the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0)
                return 0;
            if (Loop)
                return Time % d;
            return MathF.Min(Time, d);
        }
    }

    public override string ToString() => Animation.Name;
}
