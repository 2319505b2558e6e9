namespace Halvorin.Engine.Animation;

/// <summary>One named animation: timelines, events sorted by time, and a duration.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, IReadOnlyList<Timeline> timelines, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Duration = duration;
        timelineArray = timelines.ToArray();
        Timelines = new(timelineArray);
        Events = new(events.OrderBy(e => e.Time).ToArray());
        (KeyedBones, KeyedSlotColors, overSetup) = Keys(timelineArray);
        UnrotatedBones = Enumerable.Range(0, KeyedBones.Length).Where(i => (KeyedBones[i] & BoneKeys.Rotation) == 0).ToArray();
        shared = SharedKeyPose.For(timelineArray, overSetup);
    }

    private readonly Timeline[] timelineArray;
    private readonly bool[] overSetup;

    // The whole clip posed at once when its timelines share their key times (null: timeline by timeline).
    private readonly SharedKeyPose? shared;

    /// <summary>Whether the clip is posed all at once (its timelines share their key times).</summary>
    internal bool PosedAtOnce => shared != null;

    /// <summary>Per bone index, the local values some timeline of this clip keys.</summary>
    internal BoneKeys[] KeyedBones { get; }

    /// <summary>Bone indices below <see cref="KeyedBones"/>' length whose rotation no timeline keys.</summary>
    internal int[] UnrotatedBones { get; }

    /// <summary>Per slot index, whether a timeline keys its colour.</summary>
    internal bool[] KeyedSlotColors { get; }

    public string Name { get; }
    public float Duration { get; }
    public ReadOnlyItems<Timeline> Timelines { get; }
    public ReadOnlyItems<AnimationEvent> Events { get; }

    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (shared != null)
        {
            shared.Apply(skeleton, time, alpha, fromSetup: false);
            return;
        }
        foreach (var timeline in timelineArray)
            timeline.Apply(skeleton, time, alpha);
    }

    /// <summary>
    /// <see cref="Apply"/> at full weight on a skeleton set to the setup pose everywhere but where this clip keys
    /// (<see cref="Skeleton.SetToSetupPoseExcept"/>): the first timeline of each keyed value starts from the setup pose.
    /// </summary>
    internal void ApplyOverSetup(Skeleton skeleton, float time)
    {
        if (shared != null)
        {
            shared.Apply(skeleton, time, 1, fromSetup: true);
            return;
        }
        for (int i = 0; i < timelineArray.Length; i++)
        {
            if (overSetup[i])
                timelineArray[i].ApplyOverSetup(skeleton, time);
            else
                timelineArray[i].Apply(skeleton, time, 1);
        }
    }

    private static (BoneKeys[] Bones, bool[] SlotColors, bool[] OverSetup) Keys(Timeline[] timelines)
    {
        int bones = 0, slots = 0;
        foreach (var t in timelines)
        {
            bones = Math.Max(bones, t.KeyedBone + 1);
            slots = Math.Max(slots, t.KeyedSlotColor + 1);
        }
        var keyedBones = new BoneKeys[bones];
        var keyedSlots = new bool[slots];
        var first = new bool[timelines.Length];
        for (int i = 0; i < timelines.Length; i++)
        {
            var t = timelines[i];
            if (t.KeyedBone >= 0 && (keyedBones[t.KeyedBone] & t.KeyedValues) == 0)
            {
                keyedBones[t.KeyedBone] |= t.KeyedValues;
                first[i] = true;
            }
            if (t.KeyedSlotColor >= 0)
                keyedSlots[t.KeyedSlotColor] = true;
        }
        return (keyedBones, keyedSlots, first);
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
