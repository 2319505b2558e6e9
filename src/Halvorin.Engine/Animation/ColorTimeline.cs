namespace Halvorin.Engine.Animation;

/// <summary>Slot colour keyed as RGBA.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public ColorTimeline(int slotIndex, float[] times, float[] values, Curve[] curves)
        : base(times, values, 4, curves) => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.SlotArray[SlotIndex];
        var target = new Color(Sample(time, 0), Sample(time, 1), Sample(time, 2), Sample(time, 3));
        slot.Color = alpha >= 1 ? target : Color.Lerp(slot.Color, target, alpha);
    }

    // At full weight the keyed colour replaces the slot's, so the setup colour it would have blended with is never read.
    internal override int KeyedSlotColor => SlotIndex;
}
