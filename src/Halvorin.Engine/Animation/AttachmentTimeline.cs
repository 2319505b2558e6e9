namespace Halvorin.Engine.Animation;

/// <summary>Attachment switches of one slot; a null name clears the slot.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times)
    {
        SlotIndex = slotIndex;
        Names = names;
    }

    public int SlotIndex { get; }
    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        // Switches are discrete: during a cross-fade the incoming animation takes over halfway.
        if (alpha < 0.5f)
            return;
        int k = KeyBefore(time);
        if (k < 0)
            return;
        skeleton.SetAttachment(SlotIndex, Names[k]);
    }
}
