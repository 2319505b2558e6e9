namespace Halvorin.Engine.Animation;

/// <summary>A posed slot: its current attachment (by name, resolved through the skins) and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; }
    public string? AttachmentName { get; internal set; }
    public Attachment? Attachment { get; internal set; }
}
