namespace Halvorin.Engine.Animation;

/// <summary>A posed slot: its current attachment (by name, resolved through the skins) and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        owner = skeleton;
        color = data.Color;
    }

    private readonly Skeleton owner;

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
            if (!Tinted)
            {
                Tinted = true;
                owner.TintedSlots++;
            }
        }
    }

    // Set whenever the colour is written, cleared when it goes back to the setup colour: a slot no animation
    // colours needs no reset each frame (and a skeleton with none tinted walks no slots).
    internal bool Tinted { get; private set; }

    internal void SetColorToSetupPose()
    {
        color = Data.Color;
        if (Tinted)
        {
            Tinted = false;
            owner.TintedSlots--;
        }
    }
    public string? AttachmentName { get; internal set; }
    public Attachment? Attachment { get; internal set; }
}
