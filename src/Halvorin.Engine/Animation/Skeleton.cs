namespace Halvorin.Engine.Animation;

/// <summary>
/// A posed instance of <see cref="SkeletonData"/>: bones, slots in draw order, the current skin, mirroring.
/// Attachment lookups go to the current skin first and then to the "default" skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> bonesByName = new();
    private readonly Dictionary<string, Slot> slotsByName = new();
    private readonly Bone[] boneArray;
    private readonly Slot[] slotArray;

    // Bones whose position or scale was written since their last reset (some may be back at it by now).
    private readonly Bone[] moved;
    private int movedCount;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            var bone = new Bone(boneData, boneData.Parent == null ? null : bones[boneData.Parent.Index], this);
            bones[boneData.Index] = bone;
            bonesByName[bone.Name] = bone;
        }
        boneArray = bones;
        moved = new Bone[bones.Length];
        Bones = new(bones);
        var slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
        {
            var slot = new Slot(slotData, bones[slotData.Bone.Index], this);
            slots[slotData.Index] = slot;
            slotsByName[slot.Name] = slot;
        }
        slotArray = slots;
        Slots = new(slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public ReadOnlyItems<Bone> Bones { get; }

    // The same bones and slots as plain arrays, for the per-frame loops of the animation code.
    internal Bone[] BoneArray => boneArray;
    internal Slot[] SlotArray => slotArray;

    /// <summary>Slots whose colour was written since their last reset to the setup colour.</summary>
    internal int TintedSlots { get; set; }

    /// <summary>Slots in draw order, back to front.</summary>
    public ReadOnlyItems<Slot> Slots { get; }

    public Bone? RootBone => boneArray.Length > 0 ? boneArray[0] : null;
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
        foreach (var bone in boneArray)
        {
            bone.SetToSetupPose();
            bone.Listed = false;
        }
        movedCount = 0;
    }

    /// <summary>A bone's position or scale was written while it was off the list of moved bones.</summary>
    internal void NoteMoved(Bone bone)
    {
        bone.Listed = true;
        moved[movedCount++] = bone;
    }

    /// <summary>
    /// The setup pose for what <paramref name="clip"/> does not key: the bone values and slot colours it keys are
    /// about to be set from the setup pose by the clip itself (<see cref="AnimationClip.ApplyOverSetup"/>).
    /// </summary>
    internal void SetToSetupPoseExcept(AnimationClip clip)
    {
        var keyed = clip.KeyedBones;
        foreach (int i in clip.UnrotatedBones)
        {
            if (i < boneArray.Length)
                boneArray[i].Rotation = boneArray[i].Data.Rotation;
        }
        for (int i = keyed.Length; i < boneArray.Length; i++)
            boneArray[i].Rotation = boneArray[i].Data.Rotation;
        // Only what was written since the last reset can differ from the setup pose.
        for (int n = 0; n < movedCount;)
        {
            var bone = moved[n];
            int i = bone.Data.Index;
            var stale = bone.Moved & ~(i < keyed.Length ? keyed[i] : BoneKeys.None);
            if ((stale & BoneKeys.Translation) != 0)
                bone.SetTranslationToSetupPose();
            if ((stale & BoneKeys.Scale) != 0)
                bone.SetScaleToSetupPose();
            if (bone.Moved != BoneKeys.None)
            {
                n++;
                continue;
            }
            bone.Listed = false;
            moved[n] = moved[--movedCount];
        }
        if (TintedSlots == 0)
            return;
        var coloured = clip.KeyedSlotColors;
        for (int i = 0; i < slotArray.Length; i++)
        {
            var slot = slotArray[i];
            if (slot.Tinted && (i >= coloured.Length || !coloured[i]))
                slot.SetColorToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in Slots)
        {
            slot.SetColorToSetupPose();
            SetAttachment(slot.Data.Index, slot.Data.AttachmentName);
        }
    }

    public void SetSlotColorsToSetupPose()
    {
        foreach (var slot in slotArray)
            slot.SetColorToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        float flip = FlipX ? -1 : 1;
        foreach (var bone in boneArray)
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
