namespace Halvorin.Engine.Animation;

/// <summary>
/// A posed instance of <see cref="SkeletonData"/>: bones, slots in draw order, the current skin, mirroring.
/// Attachment lookups go to the current skin first and then to the "default" skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> bonesByName = new();
    private readonly Dictionary<string, Slot> slotsByName = new();

    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            var bone = new Bone(boneData, boneData.Parent == null ? null : bones[boneData.Parent.Index]);
            bones[boneData.Index] = bone;
            bonesByName[bone.Name] = bone;
        }
        Bones = new(bones);
        var slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
        {
            var slot = new Slot(slotData, bones[slotData.Bone.Index]);
            slots[slotData.Index] = slot;
            slotsByName[slot.Name] = slot;
        }
        Slots = new(slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public ReadOnlyItems<Bone> Bones { get; }

    /// <summary>Slots in draw order, back to front.</summary>
    public ReadOnlyItems<Slot> Slots { get; }

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;
    public Skin? Skin { get; private set; }

    /// <summary>Mirrors the skeleton about its origin's vertical axis.</summary>
    public bool FlipX { get; set; }

    /// <summary>Tint of the whole skeleton, multiplied into every slot colour when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public Slot? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in Bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in Slots)
        {
            slot.Color = slot.Data.Color;
            SetAttachment(slot.Data.Index, slot.Data.AttachmentName);
        }
    }

    public void SetSlotColorsToSetupPose()
    {
        foreach (var slot in Slots)
            slot.Color = slot.Data.Color;
    }

    public void UpdateWorldTransform()
    {
        float flip = FlipX ? -1 : 1;
        foreach (var bone in Bones)
            bone.UpdateWorldTransform(flip);
    }

    /// <summary>
    /// Switches the skin by name (null or "default" for the default skin only). Slots the new skin covers go back to
    /// their setup attachment, so a weapon skin shows its weapon at once. An unknown name logs and changes nothing.
    /// </summary>
    public bool SetSkin(string? name)
    {
        Skin? skin = null;
        if (!string.IsNullOrEmpty(name) && name != SkeletonData.DefaultSkinName)
        {
            skin = Data.FindSkin(name);
            if (skin == null)
            {
                Data.LogMissing("skin", name);
                return false;
            }
        }
        Skin = skin;
        foreach (var slot in Slots)
        {
            string? setup = slot.Data.AttachmentName;
            if (skin != null && setup != null && skin.GetAttachment(slot.Data.Index, setup) != null)
                SetAttachment(slot.Data.Index, setup);
            else
                SetAttachment(slot.Data.Index, slot.AttachmentName);
        }
        return true;
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    public Attachment? GetAttachment(string slotName, string name)
    {
        var slot = FindSlot(slotName);
        return slot == null ? null : GetAttachment(slot.Data.Index, name);
    }

    /// <summary>Sets a slot's attachment by name; null clears it. The name is kept even when no skin has it yet.</summary>
    public void SetAttachment(int slotIndex, string? name)
    {
        var slot = Slots[slotIndex];
        slot.AttachmentName = name;
        slot.Attachment = name == null ? null : GetAttachment(slotIndex, name);
    }

    /// <summary>By slot name; a missing slot or attachment logs once and returns false.</summary>
    public bool SetAttachment(string slotName, string? name)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            Data.LogMissing("slot", slotName);
            return false;
        }
        SetAttachment(slot.Data.Index, name);
        if (name != null && slot.Attachment == null)
        {
            Data.LogMissing("attachment", slotName + "/" + name);
            return false;
        }
        return true;
    }
}
