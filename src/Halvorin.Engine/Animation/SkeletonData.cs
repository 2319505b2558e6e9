namespace Halvorin.Engine.Animation;

/// <summary>Everything shared by the skeletons of one kind: bones, slots, skins, animations.</summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, BoneData> bonesByName = new();
    private readonly Dictionary<string, SlotData> slotsByName = new();
    private readonly Dictionary<string, Skin> skins = new();
    private readonly Dictionary<string, AnimationClip> animations = new();
    private readonly HashSet<string> reported = new();
    private readonly List<BoneData> bones = new();
    private readonly List<SlotData> slots = new();

    public SkeletonData(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyCollection<Skin> Skins => skins.Values;
    public IReadOnlyCollection<AnimationClip> Animations => animations.Values;
    public Skin? DefaultSkin => skins.GetValueOrDefault(DefaultSkinName);

    /// <summary>Resource of the animations when another skeleton's are shared (the same bone names).</summary>
    public string? AnimationsFrom { get; set; }

    public BoneData AddBone(string name, BoneData? parent)
    {
        var bone = new BoneData(bones.Count, name, parent);
        bones.Add(bone);
        bonesByName[name] = bone;
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        var slot = new SlotData(slots.Count, name, bone);
        slots.Add(slot);
        slotsByName[name] = slot;
        return slot;
    }

    public Skin GetOrAddSkin(string name)
    {
        if (!skins.TryGetValue(name, out var skin))
            skins[name] = skin = new Skin(name);
        return skin;
    }

    public void AddAnimation(AnimationClip clip) => animations[clip.Name] = clip;

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => skins.GetValueOrDefault(name);
    public AnimationClip? FindAnimation(string name) => animations.GetValueOrDefault(name);

    /// <summary>One log line per missing name, so a bad request in a loop does not flood the log.</summary>
    internal void LogMissing(string kind, string name)
    {
        lock (reported)
        {
            if (!reported.Add(kind + "\n" + name))
                return;
        }
        Debug.Log($"Skeleton {Name}: no {kind} \"{name}\"");
    }

    /// <summary>Reads a skeleton document (bones, slots, skins, optional animations). Throws FormatException on broken JSON.</summary>
    public static SkeletonData Load(string text, string name = "skeleton") => SkeletonJson.ReadSkeleton(text, name);

    /// <summary>Adds the animations of an animation document to this skeleton.</summary>
    public void LoadAnimations(string text) => SkeletonJson.ReadAnimations(this, text);

    /// <summary>
    /// The skeleton at resource <paramref name="path"/> plus, when present, its animations at path + "Animations".
    /// Null (with a log line) when the resource is missing or unreadable.
    /// </summary>
    public static SkeletonData? FromResource(string path)
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Debug.Log("Skeleton not found: " + path);
            return null;
        }
        try
        {
            var data = Load(text, path);
            var animationText = Resources.LoadText(data.AnimationsFrom ?? path + "Animations");
            if (animationText != null)
                data.LoadAnimations(animationText);
            return data;
        }
        catch (FormatException ex)
        {
            Debug.Log($"Skeleton {path} unreadable: {ex.Message}");
            return null;
        }
    }

    /// <summary>Cached <see cref="FromResource"/>: every fighter of a kind in a world shares one data set.</summary>
    public static SkeletonData? Shared(string path) => ContentCache<SkeletonData>.Current.GetOrLoad(path, FromResource);
}
