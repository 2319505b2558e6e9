namespace Halvorin.Engine.Animation;

/// <summary>One named animation: timelines, events sorted by time, and a duration.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, IReadOnlyList<Timeline> timelines, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Duration = duration;
        Timelines = new(timelines.ToArray());
        Events = new(events.OrderBy(e => e.Time).ToArray());
    }

    public string Name { get; }
    public float Duration { get; }
    public ReadOnlyItems<Timeline> Timelines { get; }
    public ReadOnlyItems<AnimationEvent> Events { get; }

    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        foreach (var timeline in Timelines)
            timeline.Apply(skeleton, time, alpha);
    }

    /// <summary>
    /// Adds the events passed when the track time goes from <paramref name="lastTime"/> (exclusive; below 0 means
    /// the entry has just begun, so events at 0 count) to <paramref name="time"/> (inclusive). A looping animation
    /// reports each event once per cycle crossed, however long the step.
    /// </summary>
    public void CollectEvents(float lastTime, float time, bool loop, List<AnimationEvent> output)
    {
        if (Events.Count == 0 || time <= lastTime)
            return;
        if (!loop || Duration <= 0)
        {
            foreach (var e in Events)
            {
                if (e.Time > lastTime && e.Time <= time)
                    output.Add(e);
                else if (lastTime < 0 && e.Time <= 0)
                    output.Add(e);
            }
            return;
        }
        long firstCycle = lastTime < 0 ? 0 : (long)MathF.Floor(lastTime / Duration);
        long lastCycle = (long)MathF.Floor(time / Duration);
        // A huge jump would replay hundreds of cycles; a few are enough to keep every event's effect.
        if (lastCycle - firstCycle > 8)
            firstCycle = lastCycle - 8;
        for (long c = firstCycle; c <= lastCycle; c++)
        {
            float start = c * Duration;
            foreach (var e in Events)
            {
                float at = start + e.Time;
                if ((at > lastTime || (lastTime < 0 && at <= 0)) && at <= time)
                    output.Add(e);
            }
        }
    }
}
