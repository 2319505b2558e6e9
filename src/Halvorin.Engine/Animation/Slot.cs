namespace Halvorin.Engine.Animation;

/// <summary>A posed slot: its current attachment (by name, resolved through the skins) and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    private Color color;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Tinted = true;
        }
    }

    // Set whenever the colour is written, cleared when it goes back to the setup colour: a slot no animation
    // colours needs no reset each frame.
    internal bool Tinted { get; private set; }

    internal void SetColorToSetupPose()
    {
        color = Data.Color;
        Tinted = false;
    }
    public string? AttachmentName { get; internal set; }
    public Attachment? Attachment { get; internal set; }
}
