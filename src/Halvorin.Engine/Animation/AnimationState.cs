namespace Halvorin.Engine.Animation;

/// <summary>
/// Tracks of animations over one skeleton: set, queue with a delay, loop, end time, cross-fades, time scales, clear,
/// start and event callbacks. Higher tracks are applied over lower ones. Callbacks run after the state has advanced,
/// so a handler may set or clear animations freely.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();
    private readonly Queue<(TrackEntry Entry, AnimationEvent? Event)> pending = new();
    private readonly List<AnimationEvent> scratch = new();
    private readonly Dictionary<(string, string), float> mixes = new();
    private bool draining;

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Cross-fade used between two animations on one track unless a pair has its own.</summary>
    public float DefaultMix { get; set; } = 0.08f;

    /// <summary>An entry became current on its track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>An entry passed one of its animation's events.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public void SetMix(string from, string to, float duration) => mixes[(from, to)] = duration;

    /// <summary>Plays <paramref name="name"/> now. An unknown name logs once and leaves the track as it is.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string name, bool loop)
    {
        var clip = Find(name);
        return clip == null ? null : SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, AnimationClip clip, bool loop)
    {
        var entry = new TrackEntry(trackIndex, clip, loop);
        SetCurrent(trackIndex, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="name"/> after the track's last entry. A positive delay counts from that entry's start;
    /// zero or less counts from its end. On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string name, bool loop, float delay)
    {
        var clip = Find(name);
        if (clip == null)
            return null;
        var entry = new TrackEntry(trackIndex, clip, loop);
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            entry.Delay = MathF.Max(0, delay);
            if (entry.Delay <= 0)
            {
                SetCurrent(trackIndex, entry);
                Drain();
                return entry;
            }
            // Nothing to follow: wait on an empty placeholder that holds no pose.
            var placeholder = new TrackEntry(trackIndex, Empty, false) { EndTime = TrackEntry.Forever };
            SetCurrent(trackIndex, placeholder, quiet: true);
            placeholder.Next = entry;
            return entry;
        }
        while (last.Next != null)
            last = last.Next;
        if (delay <= 0)
            delay = MathF.Max(0, delay + last.Animation.Duration);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
            tracks[i] = null;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < tracks.Count)
            tracks[trackIndex] = null;
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the state's and each entry's scale).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null)
                continue;
            float step = delta * entry.TimeScale;
            Advance(entry, step);
            if (entry.MixingFrom is { } from)
            {
                from.Time += delta * from.TimeScale;
                entry.MixTime += step;
                if (entry.MixTime >= entry.MixDuration)
                    entry.MixingFrom = null;
            }
            // A long step may start several queued entries in turn.
            while (entry.Next is { } next && entry.Time - next.Delay >= 0)
            {
                float overshoot = (entry.Time - next.Delay) / Math.Max(entry.TimeScale, 1e-6f) * next.TimeScale;
                SetCurrent(i, next);
                next.Time = 0;
                Advance(next, overshoot);
                entry = next;
            }
            if (entry.Next == null && !entry.Loop && entry.Time >= entry.EndTime)
                tracks[i] = null;
        }
        Drain();
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/>: bones and slot colours from the setup pose, then each track in order.
    /// Attachments are left as they are (dressed items stay on) unless an animation keys them.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        // The first clip applied goes on at full weight: what it keys is set from the setup pose by the clip
        // itself, so only the rest is reset here.
        bool first = true;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null || entry.Animation == Empty)
                continue;
            if (entry.MixingFrom is { } from && entry.MixDuration > 0)
            {
                ApplyFull(skeleton, from.Animation, from.AnimationTime, ref first);
                entry.Animation.Apply(skeleton, entry.AnimationTime, MathF.Min(1, entry.MixTime / entry.MixDuration));
            }
            else
            {
                ApplyFull(skeleton, entry.Animation, entry.AnimationTime, ref first);
            }
        }
        if (first)
        {
            skeleton.SetBonesToSetupPose();
            skeleton.SetSlotColorsToSetupPose();
        }
    }

    private static void ApplyFull(Skeleton skeleton, AnimationClip clip, float time, ref bool first)
    {
        if (!first)
        {
            clip.Apply(skeleton, time, 1);
            return;
        }
        first = false;
        skeleton.SetToSetupPoseExcept(clip);
        clip.ApplyOverSetup(skeleton, time);
    }

    private static readonly AnimationClip Empty = new("<empty>", 0, Array.Empty<Timeline>(), Array.Empty<AnimationEvent>());

    private AnimationClip? Find(string name)
    {
        var clip = Data.FindAnimation(name);
        if (clip == null)
            Data.LogMissing("animation", name);
        return clip;
    }

    private void Advance(TrackEntry entry, float step)
    {
        // Before its first step an entry reports from below 0, so events keyed at 0 fire too.
        float last = entry.Begun ? entry.Time : -1;
        entry.Begun = true;
        entry.LastTime = entry.Time;
        entry.Time += step;
        scratch.Clear();
        entry.Animation.CollectEvents(last, entry.Time, entry.Loop, scratch);
        foreach (var e in scratch)
            pending.Enqueue((entry, e));
    }

    private void SetCurrent(int index, TrackEntry entry, bool quiet = false)
    {
        while (tracks.Count <= index)
            tracks.Add(null);
        var current = tracks[index];
        if (current != null && current.Animation != Empty)
        {
            float mix = mixes.TryGetValue((current.Animation.Name, entry.Animation.Name), out var m) ? m : DefaultMix;
            if (mix > 0)
            {
                current.MixingFrom = null;
                current.Next = null;
                entry.MixingFrom = current;
                entry.MixDuration = mix;
                entry.MixTime = 0;
            }
        }
        tracks[index] = entry;
        if (!quiet)
            pending.Enqueue((entry, null));
    }

    private void Drain()
    {
        if (draining)
            return;
        draining = true;
        try
        {
            while (pending.Count > 0)
            {
                var (entry, ev) = pending.Dequeue();
                if (ev == null)
                    Start?.Invoke(entry);
                else
                    Event?.Invoke(entry, ev);
            }
        }
        finally
        {
            draining = false;
        }
    }
}
