/*
 * Translates equipped items, or a loadout string, into changes on a skeleton, its body mask and a
 * Cloak. DressAll and DressWithJSON both strip the fighter first and then add piece by piece,
 * because each piece touches only its own slot, skin or mask. Weapon trails take a separate path:
 * TrackWeapon chooses the bones, and FollowBones moves the trails to them whenever the skeleton
 * reports a new pose. Dressing a weapon does not choose its bones, so a caller that wants trails
 * must call TrackWeapon as well.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Game.Data;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Puts equipment on one fighter: the weapon as a skin (with its glow and idle), hat and bracelet as attachments,
/// the skin item as the body mask, the cape as a rope. Also keeps the weapon trails on the hand bones.
/// </summary>
public sealed class Dresser : Component
{
    public static readonly string[] WeaponSlots =
    {
        "Weapon", "InnerLeftHandWeapon", "OuterLeftHandWeapon", "InnerRightHandWeapon", "OuterRightHandWeapon",
    };

    public SkeletonRenderer? anim;
    public SkeletonRenderer? renderer;

    /// <summary>Mask of the body without a skin item ("" for the plain body); null leaves the mask alone.</summary>
    public string? defaultTexture = "";

    public bool isShowcase;
    public Cloak? cloak;
    public WeaponEffectAssigner? weaponEffectAssigner;
    public Bone? trackedBone;
    public Bone? trackedBone2;
    public GameObject? weaponTrail;
    public GameObject? weaponTrail2;
    public GameObject? weaponTrailTip;
    public GameObject? weaponTrailTip2;

    protected override void Start()
    {
        // The glow needs its renderer before the first dressing picks one.
        if (weaponEffectAssigner != null)
            weaponEffectAssigner.renderer = renderer;
        Initialize();
        if (anim != null)
            anim.Posed += FollowBones;
    }

    /// <summary>
    /// Takes the handler off again, so the skeleton does not go on calling a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (anim != null)
            anim.Posed -= FollowBones;
    }

    /// <summary>
    /// Only an object named "Character" dresses itself from the equipped items; a fighter under
    /// another name waits for its owner to call a dressing method.
    /// </summary>
    private void Initialize()
    {
        if (Name != "Character")
            return;
        DressAll();
        if (Category(0)?.equippedItem is { } weapon)
            TrackWeapon(weapon);
    }

    /// <summary>
    /// Points the trails at the hand bones of <paramref name="weapon"/>'s type: both hands for fist weapons and
    /// daggers, the lower handle for the rest; each tip sits at the weapon's trail length.
    /// </summary>
    public void TrackWeapon(Item weapon)
    {
        var skeleton = anim?.Skeleton;
        if (skeleton == null)
            return;
        // Cleared first, so that going from a two-handed pair to a single weapon leaves no second
        // trail behind.
        trackedBone2 = null;
        weaponTrail2?.SetActive(false);
        if (weapon.subCategory is 0 or 1)
        {
            trackedBone = skeleton.FindBone("RightHandWeapon");
            trackedBone2 = skeleton.FindBone("LeftHandWeapon");
            if (weaponTrailTip2 != null)
                weaponTrailTip2.Transform.LocalPosition = new(0, weapon.trailLength);
            weaponTrail2?.SetActive(true);
        }
        else
        {
            trackedBone = skeleton.FindBone("LowerHandle");
        }
        if (weaponTrailTip != null)
            weaponTrailTip.Transform.LocalPosition = new(0, weapon.trailLength);
        weaponTrail?.SetActive(true);
        ActivateTrails();
    }

    /// <summary>Trails sit on their bones each frame, turned so the trail's up runs along the bone.</summary>
    private void FollowBones(SkeletonRenderer skeleton)
    {
        Place(weaponTrail, trackedBone);
        Place(weaponTrail2, trackedBone2);
    }

    private void Place(GameObject? trail, Bone? bone)
    {
        if (trail == null || bone == null)
            return;
        var world = anim!.SkeletonToWorld(bone.WorldPosition);
        trail.Transform.Position = world;
        float parentRotation = trail.Parent?.Transform.Rotation ?? 0;
        // Rotation is set locally, so the parent's is subtracted; the 90 turns the trail's up
        // axis, not its right, along the bone. A bone at 120 under a parent at 30 gives local 0:
        // the trail stands at 30 in the world and its up points to 120.
        trail.Transform.LocalRotation = bone.WorldRotation - 90 - parentRotation;
    }

    /// <summary>
    /// Shows just the trails whose bone TrackWeapon has found, so a single weapon does not bring up
    /// the second one.
    /// </summary>
    private void ActivateTrails()
    {
        if (trackedBone != null)
            weaponTrail?.SetActive(true);
        if (trackedBone2 != null)
            weaponTrail2?.SetActive(true);
    }

    public void DressAll()
    {
        UndressAll();
        // Categories 0 to 2 go through DressItem by their first wield slot, with -1 asking for the
        // item's own level. Cape and skin, categories 3 and 4, have their own toggles below.
        for (int c = 0; c < 3; c++)
        {
            var item = Category(c)?.equippedItem;
            if (item != null && item.wieldSlots.Count > 0)
                DressItem(item.wieldSlots[0], item.id, -1);
        }
        var cape = Category(3)?.equippedItem;
        if (cape != null && cape.colors.Count > 0)
            ToggleCloak(true, cape);
        var skin = Category(4)?.equippedItem;
        if (skin != null)
            ToggleSkin(true, skin);
    }

    public void UndressAll()
    {
        UndressWeapon();
        UndressBracelet();
        UndressHat();
        ToggleSkin(false);
        ToggleCloak(false);
    }

    /// <summary>
    /// Routes by slot name; a slot that is not head, bracelet or cloak, null included, is taken as
    /// the weapon. An empty id changes nothing, so it does not undress the slot.
    /// </summary>
    public void DressItem(string? slot, string? itemId, int level)
    {
        if (string.IsNullOrEmpty(itemId))
            return;
        switch (slot)
        {
            case "head":
                // The id "hat0" means no hat and empties the slot; "bracelet0" does the same
                // below.
                SetSlot("Hat", itemId == "hat0" ? null : "Items/" + itemId);
                return;
            case "bracelet":
                SetSlot("Bracer", itemId == "bracelet0" ? null : "Items/" + itemId);
                return;
            case "cloak":
                if (SetupManager.items.TryGetValue(itemId, out var cape))
                    ToggleCloak(true, cape);
                return;
        }
        var weapons = Category(0);
        if (weapons == null || !weapons.itemsByName.TryGetValue(itemId, out var weapon))
        {
            Debug.Log("Dresser: no weapon " + itemId);
            return;
        }
        if (level == -1)
            level = weapon.level;
        // Level 6 gets effect 3, other levels above 3 get effect 2, and the rest effect 1. The -1
        // must be replaced before this, or it would count as a low level.
        weaponEffectAssigner?.AssignEffect(level == 6 ? 3 : level > 3 ? 2 : 1);
        anim?.Skeleton?.SetSkin(itemId);
        // The idle loops on track 0 and replaces what played there; a showcase keeps the general
        // idle whatever the weapon type.
        anim?.State?.SetAnimation(0, isShowcase ? "GeneralIdle" : WeaponAnimations.TypeName(weapon.subCategory) + "Idle0", true);
    }

    /// <summary>Dresses from a loadout string; every field on its own, so one bad field loses only itself.</summary>
    public void DressWithJSON(string? rawJson)
    {
        // Undressing comes before the empty check, so a null or empty string leaves a bare fighter
        // in the general idle.
        UndressAll();
        anim?.State?.SetAnimation(0, "GeneralIdle", true);
        if (string.IsNullOrEmpty(rawJson))
            return;
        // The format is not JSON but six fields split by semicolons: weapon level, weapon, hat,
        // bracelet, cape, skin. Missing trailing fields read as null and are skipped; a level that
        // does not parse becomes 0, which gives the lowest effect.
        var fields = rawJson.Split(';');
        string? Field(int i) => i < fields.Length ? fields[i] : null;
        int level = int.TryParse(Field(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
        DressItem("weapon", Field(1), level);
        DressItem("head", Field(2), -1);
        DressItem("bracelet", Field(3), -1);
        if (Field(4) is { } capeId && SetupManager.items.TryGetValue(capeId, out var cape))
            ToggleCloak(true, cape);
        if (Field(5) is { } skinId && SetupManager.items.TryGetValue(skinId, out var skin))
            ToggleSkin(true, skin);
    }

    public void SetHatVisible(bool visible)
    {
        if (visible)
            DressItem("head", Category(1)?.equippedItemId, -1);
        else
            UndressHat();
    }

    public void SetWeaponVisible(bool visible)
    {
        if (!visible)
        {
            UndressWeapon();
            return;
        }
        var id = Category(0)?.equippedItemId;
        // Restores the skin alone; glow and animation stay as the last dressing left them.
        if (!string.IsNullOrEmpty(id))
            anim?.Skeleton?.SetSkin(id);
        ActivateTrails();
    }

    public void DropItems()
    {
        SetHatVisible(false);
        SetWeaponVisible(false);
    }

    public void DropHat() => SetHatVisible(false);

    public void UndressHat() => SetSlot("Hat", null);

    public void UndressBracelet() => SetSlot("Bracer", null);

    public void UndressWeapon()
    {
        // Clears the weapon attachments slot by slot as well as resetting the skin, then hides
        // both trails. The tracked bones are kept, so ActivateTrails can show the trails again.
        foreach (var slot in WeaponSlots)
            SetSlot(slot, null);
        anim?.Skeleton?.SetSkin(SkeletonData.DefaultSkinName);
        weaponTrail?.SetActive(false);
        weaponTrail2?.SetActive(false);
    }

    /// <summary>
    /// Turning the cape on needs an item with at least one colour; without one the cape is switched
    /// off even when active is true.
    /// </summary>
    public void ToggleCloak(bool active, Item? item = null)
    {
        if (cloak == null)
            return;
        if (active && item != null && item.colors.Count > 0)
        {
            cloak.anim = anim;
            cloak.GameObject.SetActive(true);
            SetCloakColor(item.colors);
            cloak.SetLength(item.length);
        }
        else
        {
            cloak.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// An item without a matching texture leaves the current mask in place, so turn the skin off
    /// first when changing from one to another. Turning it off restores defaultTexture, where ""
    /// becomes no mask.
    /// </summary>
    public void ToggleSkin(bool active, Item? item = null)
    {
        if (renderer == null)
            return;
        if (active)
        {
            if (item != null && Resources.Exists("Textures/" + item.id))
                renderer.MaskTexture = "Textures/" + item.id;
            return;
        }
        if (defaultTexture != null)
            renderer.MaskTexture = defaultTexture.Length == 0 ? null : defaultTexture;
    }

    /// <summary>Entry 0 is the top colour; a second entry (only when there are exactly two) the end colour.</summary>
    public void SetCloakColor(IReadOnlyList<string> colorStrings)
    {
        if (cloak == null || colorStrings.Count == 0)
            return;
        var c1 = ParseHtml(colorStrings[0]);
        var c2 = colorStrings.Count == 2 ? ParseHtml(colorStrings[1]) : c1;
        cloak.SetColors(c1, c2);
    }

    /// <summary>
    /// Text without a leading # or that fails to parse gives a fully transparent colour.
    /// </summary>
    private static Color ParseHtml(string text) =>
        text.StartsWith('#') && Color.TryParseHex(text, out var c) ? c : Color.Clear;

    private void SetSlot(string slot, string? attachment)
    {
        var skeleton = anim?.Skeleton;
        if (skeleton == null)
            return;
        // Clearing goes through the slot's index and ignores a skeleton that lacks the slot.
        if (attachment == null)
        {
            var s = skeleton.FindSlot(slot);
            if (s != null)
                skeleton.SetAttachment(s.Data.Index, null);
            return;
        }
        skeleton.SetAttachment(slot, attachment);
    }

    /// <summary>
    /// Gives null while no item data is loaded or the list is too short, so callers treat both as
    /// nothing equipped.
    /// </summary>
    private static ItemCategory? Category(int index)
    {
        var categories = SetupManager.data?.itemCategories;
        return categories != null && index < categories.Count ? categories[index] : null;
    }
}
