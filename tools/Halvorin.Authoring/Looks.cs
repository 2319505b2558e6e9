/*
 * Turns catalogue items and body measurements into JSON looks made of coloured shapes. BodySkin
 * draws the bare body from a Build, WeaponSkin picks a weapon family from the item's sub-category,
 * and Hat, Bracelet and Mask pick by item id. An id that is not listed gets a plain look coloured
 * by tier, except in Mask, which gives null. Slots ties them together: the slot names written by
 * the skins and masks must match it, and its order decides what covers what. The class keeps no
 * state between calls.
 */
using System.Text.Json.Nodes;
using static Halvorin.Authoring.Shape;

namespace Halvorin.Authoring;

/// <summary>
/// What everything looks like: the dark body, and every item of the catalogue in its own shapes and colours.
/// Bone spaces: limbs and weapons run along +x from their joint; for the torso and head +x is up and -y is the
/// front; for the feet +x is forward and the ground is at y = -0.06.
/// </summary>
public static class Looks
{
    public const string Body = "#1E1E26FF";
    /// <summary>
    /// Darker than Body and used for the six Back parts, so a far arm or leg still stands out where
    /// it passes behind the body.
    /// </summary>
    public const string BodyBack = "#131319FF";

    /// <summary>Slots back to front: name, bone, setup attachment.</summary>
    public static readonly (string Slot, string Bone, string? Attachment)[] Slots =
    {
        ("InnerLeftHandWeapon", "LeftHandWeapon", "weapon"),
        ("BackUpperArm", "UpperArmL", "body"),
        ("BackForearm", "ForearmL", "body"),
        ("BackHand", "HandL", "body"),
        ("OuterLeftHandWeapon", "LeftHandWeapon", "weapon"),
        ("BackThigh", "ThighL", "body"),
        ("BackShin", "ShinL", "body"),
        ("BackFoot", "FootL", "body"),
        ("Pelvis", "Hip", "body"),
        ("Torso", "Torso", "body"),
        ("Head", "Head", "body"),
        ("Face", "Head", "body"),
        ("Hat", "Head", null),
        ("FrontThigh", "ThighR", "body"),
        ("FrontShin", "ShinR", "body"),
        ("FrontFoot", "FootR", "body"),
        ("Weapon", "LowerHandle", "weapon"),
        ("InnerRightHandWeapon", "RightHandWeapon", "weapon"),
        ("FrontUpperArm", "UpperArmR", "body"),
        ("FrontForearm", "ForearmR", "body"),
        ("Bracer", "ForearmR", null),
        ("FrontHand", "HandR", "body"),
        ("OuterRightHandWeapon", "RightHandWeapon", "weapon"),
    };

    /// <summary>
    /// Fills every slot whose setup attachment in Slots is "body", sixteen in all, under that same
    /// attachment name. Limb lengths come from the Build and their thickness is scaled by Girth, so
    /// a skin belongs to the build it was made for.
    /// </summary>
    public static JsonObject BodySkin(Build b)
    {
        float g = b.Girth;
        string Limb(bool back) => back ? BodyBack : Body;
        var skin = new JsonObject();
        void Put(string slot, JsonObject att) => skin[slot] = new JsonObject { ["body"] = att };
        foreach (var back in new[] { true, false })
        {
            string side = back ? "Back" : "Front";
            // The upper arm ends on 0.043 times girth and the forearm starts on it; thigh and shin
            // share 0.058 in the same way. Change such a pair together, or the limb gets a step at
            // the joint.
            Put(side + "UpperArm", Capsule(Limb(back), 0, 0, b.UpperArm, 0, 0.052f * g, 0.043f * g));
            Put(side + "Forearm", Capsule(Limb(back), 0, 0, b.Forearm, 0, 0.043f * g, 0.034f * g));
            // The square root softens the effect of girth on hands and head: a Girth of 1.44 makes
            // the limbs 1.44 times as thick but the hand only 1.2 times as large.
            Put(side + "Hand", Ellipse(Limb(back), 0.035f, 0, 0.05f * MathF.Sqrt(g), 0.042f * MathF.Sqrt(g)));
            Put(side + "Thigh", Capsule(Limb(back), 0, 0, b.Thigh, 0, 0.078f * g, 0.058f * g));
            Put(side + "Shin", Capsule(Limb(back), 0, 0, b.Shin, 0, 0.058f * g, 0.042f * g));
            // Feet ignore the Build. The sole lies at y = -0.06, the ground level, and runs from x
            // = -0.06 at the heel to 0.16 at the toe.
            Put(side + "Foot", Poly(Limb(back), -0.06f, -0.06f, 0.16f, -0.06f, 0.16f, -0.035f, 0.07f, 0.0f, 0.0f, 0.045f, -0.055f, 0.035f));
        }
        float t = b.Torso;
        // The outline climbs the front at negative y, turns over the top at 1.1 times the torso
        // length and comes down the back. Length scales x and girth scales y: with t = 0.5 and g =
        // 1 the foremost point is (0.4, -0.125). The two lowest points keep x at -0.04 and 0.04
        // whatever the length.
        Put("Torso", Poly(Body,
            -0.04f, -0.09f * g, t * 0.42f, -0.118f * g, t * 0.8f, -0.125f * g, t * 1.03f, -0.085f * g, t * 1.1f, 0,
            t * 1.03f, 0.095f * g, t * 0.6f, 0.1f * g, 0.04f, 0.09f * g));
        Put("Pelvis", Ellipse(Body, 0, 0, 0.09f, 0.105f * g));
        Put("Head", Ellipse(Body, b.Head * 0.55f, -0.012f, b.Head * 0.52f, 0.106f * MathF.Sqrt(g)));
        // The offset toward the front grows with the same square root as the head, so the face
        // keeps its place within the head's outline at any girth.
        Put("Face", Ellipse("#E9E4D4FF", b.Head * 0.58f, -0.085f * MathF.Sqrt(g), 0.012f, 0.024f, 8));
        return skin;
    }

    // Metals and materials.
    private const string Iron = "#8C9096FF", Steel = "#C9D1D9FF", Bright = "#E4EAF0FF", Gold = "#D9A93AFF", Bronze = "#B08D57FF";
    /// <summary>
    /// Several of these colours also serve the fallback looks: Leather for grips, Wood for axe and
    /// polearm shafts, and Iron, Steel and Gold through Tier. Changing one recolours all its users.
    /// </summary>
    private const string Wood = "#6B4A2CFF", DarkWood = "#4A3222FF", Leather = "#3E2C22FF", Cloth = "#D6CCB0FF";

    /// <summary>The weapon skin of one weapon: attachments "weapon" in the slots its type uses.</summary>
    public static JsonObject WeaponSkin(CatalogueItem item)
    {
        // A trail length of zero, which Catalogue.Read also gives when the property is missing,
        // falls back to 0.9. Only the sword, axe and polearm looks use len; fists and daggers have
        // their own sizes.
        float len = item.TrailLength > 0 ? item.TrailLength : 0.9f;
        var skin = new JsonObject();
        // Gives both hands the same look in two layers. Slots puts Inner before each hand and
        // Outer after it, so the hand appears between them. The clones are needed because a
        // JsonNode can have only one parent: adding the same node under Left and Right throws.
        void Hands(JsonObject? inner, JsonObject? outer)
        {
            foreach (var side in new[] { "Left", "Right" })
            {
                if (inner != null)
                    skin["Inner" + side + "HandWeapon"] = new JsonObject { ["weapon"] = inner.DeepClone() };
                if (outer != null)
                    skin["Outer" + side + "HandWeapon"] = new JsonObject { ["weapon"] = outer.DeepClone() };
            }
        }
        void Long(JsonObject look) => skin["Weapon"] = new JsonObject { ["weapon"] = look };

        // Sub-category 0, also the value when the document gives none, is a fist weapon. Any
        // number without a case becomes a polearm, so a new weapon type needs its own case here.
        switch (item.SubCategory)
        {
            case 0:
                var (fi, fo) = Fist(item);
                Hands(fi, fo);
                break;
            case 1:
                var (di, dout) = Dagger(item);
                Hands(di, dout);
                break;
            case 2:
                Long(Sword(item, len));
                break;
            case 3:
                Long(Axe(item, len));
                break;
            default:
                Long(Polearm(item, len));
                break;
        }
        return skin;
    }

    /// <summary>
    /// Inner holds what lies behind the hand, such as wraps and cuffs reaching back to negative x
    /// (-0.22 for thornGauntlets); Outer holds knuckles, spikes and flames ahead of the joint. The
    /// fallback grows with tier: tier 2 gives a steel blade ending at 0.2 + 2 * 0.03 = 0.26.
    /// </summary>
    private static (JsonObject Inner, JsonObject Outer) Fist(CatalogueItem item) => item.Id switch
    {
        "hempWraps" => (
            Group(Band(Cloth, -0.06f, 0.06f, 0.04f, 0.01f), Band("#B9AE92FF", -0.11f, 0.04f, 0.038f, -0.01f)),
            Group(Ellipse(Cloth, 0.05f, 0, 0.035f, 0.045f), Band("#B9AE92FF", 0.04f, 0.012f, 0.044f))),
        "ironKnuckles" => (
            Group(Band(Leather, -0.05f, 0.08f, 0.042f)),
            Group(Poly(Iron, 0.05f, -0.05f, 0.09f, -0.05f, 0.1f, 0.05f, 0.05f, 0.05f),
                Ellipse(Steel, 0.1f, -0.035f, 0.016f, 0.014f), Ellipse(Steel, 0.105f, -0.01f, 0.016f, 0.014f),
                Ellipse(Steel, 0.105f, 0.015f, 0.016f, 0.014f), Ellipse(Steel, 0.1f, 0.04f, 0.016f, 0.014f))),
        "thornGauntlets" => (
            Group(Poly("#4E545CFF", -0.22f, -0.05f, 0.02f, -0.055f, 0.03f, 0.055f, -0.22f, 0.045f), Band(Gold, -0.2f, 0.015f, 0.05f), Band(Gold, -0.02f, 0.015f, 0.056f)),
            Group(Ellipse("#5A6068FF", 0.05f, 0, 0.045f, 0.055f),
                Poly(Bright, 0.08f, -0.045f, 0.2f, -0.05f, 0.085f, -0.02f), Poly(Bright, 0.09f, -0.012f, 0.23f, 0, 0.09f, 0.014f), Poly(Bright, 0.085f, 0.022f, 0.2f, 0.05f, 0.08f, 0.046f),
                Ellipse(Gold, 0.05f, 0, 0.012f, 0.012f))),
        "emberFists" => (
            Group(Poly("#2A1A14FF", -0.2f, -0.052f, 0.03f, -0.058f, 0.03f, 0.058f, -0.2f, 0.048f), Poly("#FF6A1FFF", -0.16f, -0.01f, -0.02f, -0.03f, -0.02f, -0.02f, -0.16f, 0)),
            Group(Ellipse("#2A1A14FF", 0.05f, 0, 0.045f, 0.055f),
                Poly("#FF6A1FFF", 0.07f, -0.05f, 0.2f, -0.085f, 0.3f, -0.06f, 0.19f, -0.06f, 0.08f, -0.03f),
                Poly("#FF8A2FFF", 0.08f, -0.012f, 0.22f, -0.02f, 0.33f, 0.005f, 0.21f, 0.0f, 0.08f, 0.012f),
                Poly("#FF6A1FFF", 0.07f, 0.03f, 0.19f, 0.045f, 0.29f, 0.075f, 0.18f, 0.062f, 0.07f, 0.05f),
                Poly("#FFD27AFF", 0.12f, -0.004f, 0.26f, 0.0f, 0.12f, 0.004f))),
        _ => Generic(item, Tier(item.Tier), 0.2f + item.Tier * 0.03f),
    };

    /// <summary>
    /// The handle goes in Inner, from about x = -0.1 to 0.03, and guard and blade in Outer from
    /// about 0.045 on, so the hand closes over the grip. whisperblade lists a wide blade to 0.42
    /// before a narrower dark one to 0.39, which leaves a violet rim. An unlisted dagger of tier 3
    /// ends at 0.28 + 3 * 0.03 = 0.37.
    /// </summary>
    private static (JsonObject Inner, JsonObject Outer) Dagger(CatalogueItem item) => item.Id switch
    {
        "rustyDirk" => (
            Group(Capsule(DarkWood, -0.09f, 0, 0.03f, 0, 0.02f, 0.018f), Ellipse(Iron, -0.095f, 0, 0.018f, 0.018f)),
            Group(Band("#6E6A60FF", 0.045f, 0.018f, 0.04f), Blade("#8A7060FF", 0.055f, 0.28f, 0.034f, 0.07f), Poly("#A0826CFF", 0.06f, -0.004f, 0.24f, -0.002f, 0.24f, 0.004f, 0.06f, 0.006f))),
        "viperFang" => (
            Group(Capsule("#2E7A40FF", -0.09f, 0, 0.03f, 0, 0.02f, 0.019f), Band("#1E4A2AFF", -0.04f, 0.01f, 0.021f), Band("#1E4A2AFF", 0.0f, 0.01f, 0.021f)),
            Group(Poly(Steel, 0.05f, -0.045f, 0.06f, 0.045f, 0.075f, 0.045f, 0.065f, -0.045f), Blade(Steel, 0.065f, 0.33f, 0.036f, 0.1f, -0.05f), Poly("#3FAF5AFF", 0.075f, 0.004f, 0.24f, -0.02f, 0.24f, -0.014f, 0.075f, 0.01f))),
        "moonshardKris" => (
            Group(Capsule("#2A2440FF", -0.1f, 0, 0.03f, 0, 0.021f, 0.02f), Ellipse(Gold, -0.105f, 0, 0.022f, 0.022f)),
            Group(Poly(Gold, 0.045f, -0.05f, 0.07f, -0.03f, 0.07f, 0.03f, 0.045f, 0.05f),
                Poly("#DCE4F2FF", 0.065f, -0.02f, 0.11f, -0.03f, 0.16f, -0.01f, 0.21f, -0.028f, 0.26f, -0.008f, 0.36f, 0.0f, 0.26f, 0.016f, 0.21f, -0.002f, 0.16f, 0.02f, 0.11f, 0.004f, 0.065f, 0.02f),
                Ellipse("#9FC8FFFF", 0.09f, 0, 0.01f, 0.01f))),
        "whisperblade" => (
            Group(Capsule("#141414FF", -0.11f, 0, 0.03f, 0, 0.02f, 0.019f), Band("#B58CFFFF", -0.06f, 0.008f, 0.021f), Band("#B58CFFFF", -0.02f, 0.008f, 0.021f)),
            Group(Poly("#2A2440FF", 0.045f, -0.04f, 0.06f, -0.045f, 0.06f, 0.045f, 0.045f, 0.04f),
                Blade("#B58CFFFF", 0.055f, 0.42f, 0.04f, 0.14f), Blade("#221C38FF", 0.06f, 0.39f, 0.022f, 0.12f))),
        _ => Generic(item, Tier(item.Tier), 0.28f + item.Tier * 0.03f),
    };

    /// <summary>
    /// x = 0 is the lower end of the grip and len the tip. Grip and guard keep fixed places, so a
    /// longer TrailLength stretches only the blade and the details tied to len. The vein of
    /// thunderveinBlade passes a fixed x of 0.7 and ends at len - 0.12, so its points keep their
    /// order only while len is above 0.82; with 0.9 it ends at 0.78.
    /// </summary>
    private static JsonObject Sword(CatalogueItem item, float len) => item.Id switch
    {
        "shortSword" => Group(
            Capsule(Leather, 0, 0, 0.2f, 0, 0.022f, 0.02f), Ellipse("#6B5B45FF", 0, 0, 0.026f, 0.026f),
            Poly("#6B5B45FF", 0.2f, -0.085f, 0.225f, -0.085f, 0.225f, 0.085f, 0.2f, 0.085f),
            Blade("#A3A8AEFF", 0.225f, len, 0.055f, 0.09f), Poly("#878C92FF", 0.24f, -0.006f, len - 0.1f, -0.004f, len - 0.1f, 0.004f, 0.24f, 0.006f)),
        "saltsteelSabre" => Group(
            Capsule("#2B3A4AFF", 0, 0, 0.2f, 0, 0.022f, 0.02f), Poly(Bronze, 0.02f, -0.03f, 0.2f, -0.075f, 0.215f, -0.06f, 0.04f, -0.018f),
            Poly(Bronze, 0.195f, -0.07f, 0.225f, -0.07f, 0.225f, 0.06f, 0.195f, 0.06f),
            Blade(Steel, 0.225f, len, 0.06f, 0.16f, 0.07f), Poly("#EEF3F7FF", 0.24f, -0.026f, len - 0.2f, 0.005f, len - 0.2f, 0.012f, 0.24f, -0.02f)),
        "thunderveinBlade" => Group(
            Capsule("#1F2A44FF", 0, 0, 0.2f, 0, 0.024f, 0.022f), Ellipse(Gold, 0, 0, 0.03f, 0.03f),
            Poly(Gold, 0.19f, -0.11f, 0.215f, -0.07f, 0.235f, -0.02f, 0.235f, 0.02f, 0.215f, 0.07f, 0.19f, 0.11f, 0.2f, 0f),
            Blade("#DCE3EAFF", 0.225f, len, 0.085f, 0.12f),
            Poly("#7FD4FFFF", 0.26f, -0.01f, 0.4f, 0.012f, 0.55f, -0.014f, 0.7f, 0.012f, len - 0.12f, 0f, 0.7f, 0.02f, 0.55f, -0.006f, 0.4f, 0.02f, 0.26f, 0.0f)),
        "skyrendBlade" => Group(
            Capsule("#8E1B1BFF", 0, 0, 0.24f, 0, 0.024f, 0.022f), Band(Gold, 0.06f, 0.012f, 0.026f), Band(Gold, 0.15f, 0.012f, 0.026f),
            Ellipse(Gold, 0.25f, 0, 0.03f, 0.06f),
            Blade("#9FF0FFFF", 0.26f, len + 0.02f, 0.072f, 0.2f, 0.09f), Blade("#F4F8FFFF", 0.27f, len - 0.04f, 0.045f, 0.18f, 0.085f),
            Ellipse("#9FF0FFFF", 0.25f, 0, 0.012f, 0.012f)),
        _ => Group(Capsule(Leather, 0, 0, 0.2f, 0, 0.022f, 0.02f), Poly(Tier(item.Tier), 0.2f, -0.08f, 0.22f, -0.08f, 0.22f, 0.08f, 0.2f, 0.08f), Blade(Tier(item.Tier), 0.22f, len, 0.06f, 0.1f)),
    };

    /// <summary>
    /// Heads are measured back from len, so they stay at the end of the shaft at any length: for
    /// woodsmanAxe with len = 0.9 the head spans x from 0.66 to 0.86. The cutting side faces
    /// negative y, and gravewardAxe has a second one at positive y. In the listed axes the lighter
    /// edge repeats corner points of the head, so move both together.
    /// </summary>
    private static JsonObject Axe(CatalogueItem item, float len) => item.Id switch
    {
        "woodsmanAxe" => Group(
            Capsule(Wood, 0, 0, len, 0, 0.024f, 0.026f),
            Poly(Iron, len - 0.2f, -0.02f, len - 0.24f, -0.16f, len - 0.05f, -0.19f, len - 0.08f, -0.02f, len - 0.04f, 0.03f, len - 0.2f, 0.03f),
            Poly("#B9BEC4FF", len - 0.24f, -0.16f, len - 0.05f, -0.19f, len - 0.06f, -0.17f, len - 0.23f, -0.145f)),
        "beardedAxe" => Group(
            Capsule(DarkWood, 0, 0, len, 0, 0.025f, 0.027f), Band(Leather, 0.1f, 0.12f, 0.03f), Band(Leather, len - 0.28f, 0.05f, 0.03f),
            Poly("#BFC6CDFF", len - 0.14f, -0.02f, len - 0.36f, -0.2f, len - 0.3f, -0.24f, len - 0.02f, -0.22f, len - 0.05f, -0.02f, len - 0.02f, 0.035f, len - 0.16f, 0.035f),
            Poly(Bright, len - 0.36f, -0.2f, len - 0.3f, -0.24f, len - 0.02f, -0.22f, len - 0.03f, -0.2f, len - 0.3f, -0.215f)),
        "gravewardAxe" => Group(
            Capsule("#2A2A30FF", 0, 0, len, 0, 0.026f, 0.028f), Band(Gold, len - 0.3f, 0.03f, 0.034f), Ellipse("#E6DFD0FF", 0, 0, 0.03f, 0.03f),
            Poly("#5F6770FF", len - 0.22f, -0.02f, len - 0.3f, -0.2f, len - 0.02f, -0.2f, len - 0.08f, -0.02f, len - 0.08f, 0.02f, len - 0.02f, 0.18f, len - 0.3f, 0.18f, len - 0.22f, 0.02f),
            Poly("#E6DFD0FF", len - 0.3f, -0.2f, len - 0.02f, -0.2f, len - 0.04f, -0.18f, len - 0.28f, -0.18f),
            Poly("#E6DFD0FF", len - 0.3f, 0.18f, len - 0.02f, 0.18f, len - 0.04f, 0.16f, len - 0.28f, 0.16f),
            Poly(Gold, len + 0.0f, -0.02f, len + 0.08f, 0f, len + 0.0f, 0.02f)),
        "cinderReaver" => Group(
            Capsule("#141414FF", 0, 0, len, 0, 0.027f, 0.03f), Poly("#FF5A1FFF", 0.05f, -0.004f, 0.4f, -0.004f, 0.4f, 0.004f, 0.05f, 0.004f),
            Poly("#2A1A14FF", len - 0.05f, -0.02f, len - 0.42f, -0.14f, len - 0.46f, -0.27f, len - 0.25f, -0.23f, len + 0.02f, -0.3f, len - 0.02f, -0.02f, len + 0.05f, 0.06f, len - 0.1f, 0.04f),
            Poly("#FF5A1FFF", len - 0.46f, -0.27f, len - 0.25f, -0.23f, len + 0.02f, -0.3f, len - 0.0f, -0.27f, len - 0.25f, -0.21f, len - 0.42f, -0.245f),
            Poly("#FFB347FF", len - 0.3f, -0.12f, len - 0.18f, -0.16f, len - 0.1f, -0.1f, len - 0.2f, -0.13f)),
        _ => Group(Capsule(Wood, 0, 0, len, 0, 0.025f, 0.025f), Poly(Tier(item.Tier), len - 0.2f, -0.02f, len - 0.25f, -0.2f, len - 0.02f, -0.2f, len - 0.05f, -0.02f)),
    };

    /// <summary>
    /// The shaft stops 0.2 to 0.3 short of len and the head takes the rest, starting at or a little
    /// before the shaft's end so that no gap shows. For ashSpear with len = 1.5 the shaft ends at
    /// 1.3, the head begins at 1.28 and its tip is at 1.5. Keep that overlap when changing either
    /// number.
    /// </summary>
    private static JsonObject Polearm(CatalogueItem item, float len) => item.Id switch
    {
        "ashSpear" => Group(
            Capsule("#8A6A48FF", 0, 0, len - 0.2f, 0, 0.021f, 0.02f), Band(Leather, len - 0.25f, 0.05f, 0.026f),
            Poly("#A9AEB4FF", len - 0.22f, -0.02f, len - 0.12f, -0.05f, len, 0f, len - 0.12f, 0.05f, len - 0.22f, 0.02f)),
        "wolfGlaive" => Group(
            Capsule(DarkWood, 0, 0, len - 0.3f, 0, 0.022f, 0.021f), Band(Iron, len - 0.32f, 0.05f, 0.028f),
            Poly("#C6CED6FF", len - 0.33f, -0.02f, len - 0.3f, -0.07f, len - 0.1f, -0.09f, len + 0.02f, -0.02f, len - 0.08f, 0.03f, len - 0.33f, 0.025f),
            Poly("#8A8580FF", len - 0.36f, 0.02f, len - 0.3f, 0.03f, len - 0.38f, 0.14f, len - 0.44f, 0.12f)),
        "tidecallerTrident" => Group(
            Capsule("#2F4F5AFF", 0, 0, len - 0.3f, 0, 0.022f, 0.021f), Band(Gold, 0.4f, 0.025f, 0.027f), Band(Gold, len - 0.6f, 0.025f, 0.027f),
            Poly("#7FD1C8FF", len - 0.32f, -0.09f, len - 0.26f, -0.09f, len - 0.26f, 0.09f, len - 0.32f, 0.09f),
            Blade("#7FD1C8FF", len - 0.3f, len, 0.036f, 0.08f),
            Poly("#7FD1C8FF", len - 0.3f, -0.09f, len - 0.08f, -0.075f, len - 0.05f, -0.06f, len - 0.26f, -0.06f),
            Poly("#7FD1C8FF", len - 0.3f, 0.06f, len - 0.05f, 0.06f, len - 0.08f, 0.075f, len - 0.3f, 0.09f),
            Poly("#DFFFFBFF", len - 0.25f, -0.004f, len - 0.06f, -0.002f, len - 0.06f, 0.002f, len - 0.25f, 0.004f)),
        "sunpiercerHalberd" => Group(
            Capsule("#5A1A1AFF", 0, 0, len - 0.25f, 0, 0.023f, 0.022f), Band(Gold, 0.3f, 0.03f, 0.028f), Band(Gold, len - 0.55f, 0.03f, 0.028f),
            Poly("#C0392BFF", len - 0.5f, 0.025f, len - 0.42f, 0.025f, len - 0.46f, 0.2f, len - 0.54f, 0.17f),
            Poly("#E8C15AFF", len - 0.36f, -0.02f, len - 0.4f, -0.2f, len - 0.16f, -0.22f, len - 0.2f, -0.02f),
            Poly("#E8C15AFF", len - 0.3f, 0.02f, len - 0.22f, 0.02f, len - 0.24f, 0.13f),
            Blade("#FFF1B8FF", len - 0.25f, len, 0.04f, 0.12f)),
        _ => Group(Capsule(Wood, 0, 0, len - 0.2f, 0, 0.021f, 0.021f), Blade(Tier(item.Tier), len - 0.22f, len, 0.05f, 0.1f)),
    };

    /// <summary>
    /// The shared fallback of Fist and Dagger: a leather grip for the inner layer and a blade for
    /// the outer. length is the x of the tip, not the blade's own length, so 0.26 gives a blade of
    /// 0.21 from its start at 0.05.
    /// </summary>
    private static (JsonObject, JsonObject) Generic(CatalogueItem item, string color, float length) =>
        (Group(Capsule(Leather, -0.08f, 0, 0.03f, 0, 0.02f, 0.02f)), Group(Blade(color, 0.05f, length, 0.035f, 0.06f)));

    /// <summary>
    /// Colours the fallback looks, including the plain bands of Hat and Bracelet, so an item
    /// without a look of its own still shows its tier. Tier 1, the value for a missing tier, is
    /// iron; 4 and above, but also 0 or less, are pale blue.
    /// </summary>
    private static string Tier(int tier) => tier switch { 1 => Iron, 2 => Steel, 3 => Gold, _ => "#7FE3FFFF" };

    /// <summary>Hats on the head bone: the crown of the head is at x ≈ 0.26, the brow at x ≈ 0.17, the face at -y.</summary>
    public static JsonObject Hat(CatalogueItem item) => item.Id switch
    {
        "strawHat" => Group(
            Poly("#6B4A2CFF", 0.19f, -0.12f, 0.23f, -0.12f, 0.23f, 0.12f, 0.19f, 0.12f),
            Poly("#D8B36AFF", 0.2f, -0.34f, 0.24f, -0.32f, 0.38f, 0.0f, 0.24f, 0.32f, 0.2f, 0.34f),
            Poly("#B8914EFF", 0.25f, -0.2f, 0.27f, -0.19f, 0.27f, 0.19f, 0.25f, 0.2f)),
        "leatherCap" => Group(
            Poly("#6E4A30FF", 0.16f, -0.13f, 0.22f, -0.14f, 0.28f, -0.08f, 0.29f, 0.02f, 0.25f, 0.1f, 0.16f, 0.12f),
            Poly("#4A3222FF", 0.15f, -0.17f, 0.18f, -0.17f, 0.18f, -0.1f, 0.15f, -0.1f),
            Band("#8E6A48FF", 0.17f, 0.025f, 0.12f)),
        "monksHood" => Group(
            Poly("#7A5A3AFF", -0.02f, 0.1f, 0.06f, 0.0f, 0.14f, -0.04f, 0.22f, -0.115f, 0.3f, -0.08f, 0.33f, 0.03f, 0.24f, 0.15f, 0.02f, 0.17f),
            Poly("#5A4028FF", 0.13f, -0.045f, 0.22f, -0.118f, 0.235f, -0.1f, 0.15f, -0.03f)),
        "ironHelm" => Group(
            Poly("#8C9096FF", 0.1f, -0.13f, 0.22f, -0.14f, 0.29f, -0.08f, 0.3f, 0.03f, 0.24f, 0.12f, 0.06f, 0.13f, 0.06f, 0.05f, 0.12f, -0.02f, 0.12f, -0.1f),
            Poly("#5C6066FF", 0.06f, -0.1f, 0.12f, -0.1f, 0.12f, -0.07f, 0.06f, -0.07f),
            Poly("#B4B9BFFF", 0.27f, -0.04f, 0.34f, -0.02f, 0.34f, 0.01f, 0.27f, 0.03f)),
        "ravenCowl" => Group(
            Poly("#1A1A2AFF", -0.02f, 0.1f, 0.06f, -0.12f, 0.22f, -0.15f, 0.33f, -0.05f, 0.35f, 0.1f, 0.2f, 0.22f, 0.0f, 0.2f),
            Poly("#2E2E48FF", 0.2f, -0.15f, 0.15f, -0.24f, 0.24f, -0.14f),
            Poly("#3A3A5AFF", 0.33f, -0.02f, 0.42f, 0.05f, 0.33f, 0.08f),
            Poly("#E9E4D4FF", 0.13f, -0.1f, 0.15f, -0.1f, 0.15f, -0.08f, 0.13f, -0.08f)),
        "hornedHelm" => Group(
            Poly("#6B6F75FF", 0.12f, -0.13f, 0.22f, -0.14f, 0.29f, -0.07f, 0.29f, 0.06f, 0.22f, 0.12f, 0.12f, 0.12f),
            Band("#B08D57FF", 0.15f, 0.03f, 0.125f),
            Poly("#E6DFD0FF", 0.24f, -0.1f, 0.3f, -0.2f, 0.42f, -0.24f, 0.33f, -0.17f, 0.28f, -0.07f),
            Poly("#E6DFD0FF", 0.26f, 0.06f, 0.36f, 0.12f, 0.45f, 0.1f, 0.37f, 0.16f, 0.26f, 0.12f)),
        "wardensVisor" => Group(
            Poly("#3E4A3AFF", 0.08f, -0.14f, 0.24f, -0.15f, 0.3f, -0.06f, 0.3f, 0.06f, 0.22f, 0.13f, 0.08f, 0.13f),
            Poly("#C9D1D9FF", 0.1f, -0.16f, 0.2f, -0.16f, 0.2f, -0.1f, 0.1f, -0.1f),
            Poly("#7FE3FFFF", 0.135f, -0.165f, 0.155f, -0.165f, 0.155f, -0.1f, 0.135f, -0.1f),
            Poly("#2F5D34FF", 0.29f, 0.0f, 0.42f, 0.08f, 0.44f, 0.2f, 0.3f, 0.1f)),
        "goldenCirclet" => Group(
            Band("#D9A93AFF", 0.19f, 0.035f, 0.118f, 0.005f),
            Poly("#F2D27AFF", 0.2f, -0.11f, 0.27f, -0.09f, 0.21f, -0.07f),
            Ellipse("#C0392BFF", 0.195f, -0.1f, 0.016f, 0.012f)),
        _ => Group(Band(Tier(item.Tier), 0.19f, 0.04f, 0.12f)),
    };

    /// <summary>Bracelets on the front forearm near the wrist (x ≈ 0.2 of 0.26).</summary>
    public static JsonObject Bracelet(CatalogueItem item, Build b)
    {
        // Both follow the build, so the bracelet stays near the wrist. With a Forearm of 0.26 and
        // Girth 1, w is 0.208 and h is 0.04. BodySkin tapers the forearm from 0.043 to 0.034, so
        // at this point h is slightly more than the arm and the band shows outside it.
        float w = b.Forearm * 0.8f, h = 0.04f * b.Girth;
        // Pieces are placed around w and sized by factors of h. A detail on a band needs the
        // larger factor to reach past it, as in copperBand with 1.05 for the band and 1.06 for its
        // stripe. Beads and gems off the middle sit at about y = -h, on the edge of the arm.
        return item.Id switch
        {
            "cordBracelet" => Group(Band("#A0522DFF", w, 0.014f, h, 0.004f), Band("#D2A06CFF", w - 0.02f, 0.01f, h * 0.97f, 0.004f), Ellipse("#D2A06CFF", w - 0.01f, -h - 0.01f, 0.012f, 0.01f)),
            "copperBand" => Group(Band("#B87333FF", w - 0.01f, 0.045f, h * 1.05f), Band("#E0A070FF", w - 0.01f, 0.01f, h * 1.06f)),
            "boneBangle" => Group(Ellipse("#E6DFD0FF", w - 0.035f, 0, 0.014f, h * 1.05f), Ellipse("#E6DFD0FF", w - 0.01f, 0, 0.014f, h * 1.08f), Ellipse("#E6DFD0FF", w + 0.015f, 0, 0.014f, h * 1.05f)),
            "serpentCoil" => Group(Band("#2E7A40FF", w - 0.04f, 0.014f, h * 1.02f, 0.01f), Band("#2E7A40FF", w - 0.01f, 0.014f, h * 1.04f, 0.01f), Band("#2E7A40FF", w + 0.02f, 0.014f, h * 1.02f, 0.01f),
                Ellipse("#3FAF5AFF", w + 0.03f, -h - 0.005f, 0.018f, 0.012f), Ellipse("#FFD27AFF", w + 0.036f, -h - 0.008f, 0.004f, 0.004f)),
            "sunstoneBracer" => Group(Poly("#6E4A30FF", w - 0.12f, -h * 1.1f, w + 0.03f, -h * 1.05f, w + 0.03f, h * 1.05f, w - 0.12f, h * 1.1f),
                Band(Gold, w - 0.11f, 0.012f, h * 1.12f), Band(Gold, w + 0.02f, 0.012f, h * 1.08f), Ellipse("#FF9A2EFF", w - 0.045f, -h * 1.1f, 0.022f, 0.016f)),
            "jadeCuff" => Group(Band("#3FA37AFF", w - 0.02f, 0.06f, h * 1.08f), Band("#9FE0C0FF", w - 0.035f, 0.008f, h * 1.09f), Band("#9FE0C0FF", w - 0.005f, 0.008f, h * 1.09f)),
            _ => Group(Band(Tier(item.Tier), w, 0.04f, h * 1.05f)),
        };
    }

    /// <summary>Skin masks: body colours and markings over them.</summary>
    public static JsonObject? Mask(CatalogueItem item, Build b)
    {
        var colors = new JsonObject();
        var marks = new JsonObject();
        // Gives the nine front and middle slots one colour and the six back limbs another; the
        // calls below pass a darker one for the back, as BodySkin does. Face is in neither list,
        // so no mask sets its colour.
        void All(string front, string back)
        {
            foreach (var s in new[] { "Torso", "Pelvis", "Head", "FrontUpperArm", "FrontForearm", "FrontHand", "FrontThigh", "FrontShin", "FrontFoot" })
                colors[s] = front;
            foreach (var s in new[] { "BackUpperArm", "BackForearm", "BackHand", "BackThigh", "BackShin", "BackFoot" })
                colors[s] = back;
        }
        // A second call for the same slot would replace the first, so pass all its parts at once.
        // Each part must be a new node, since one that already has a parent cannot be added to
        // another array.
        void Mark(string slot, params JsonObject[] parts)
        {
            var arr = new JsonArray();
            foreach (var p in parts)
                arr.Add(p);
            marks[slot] = arr;
        }
        // Torso and head marks take x as a fraction of these lengths, so they keep their relative
        // height on each build: 0.55 of a torso of 0.5 is x = 0.275. Their y values, and the marks
        // on limbs, are plain numbers.
        float t = b.Torso, hd = b.Head;
        switch (item.Id)
        {
            case "warPaint":
                Mark("Head", Poly("#C0392BFF", hd * 0.5f, -0.125f, hd * 0.62f, -0.12f, hd * 0.62f, 0.02f, hd * 0.5f, 0.02f), Poly("#E9E4D4FF", hd * 0.38f, -0.12f, hd * 0.44f, -0.12f, hd * 0.44f, -0.04f, hd * 0.38f, -0.04f));
                Mark("Torso", Poly("#C0392BFF", t * 0.55f, -0.12f, t * 0.62f, -0.12f, t * 0.4f, 0.08f, t * 0.33f, 0.08f));
                Mark("FrontUpperArm", Band("#C0392BFF", 0.1f, 0.03f, 0.05f), Band("#C0392BFF", 0.17f, 0.02f, 0.048f));
                break;
            case "ashMarkings":
                All("#3A3A40FF", "#26262CFF");
                Mark("Torso", Poly("#9A968EFF", t * 0.2f, -0.1f, t * 0.9f, -0.11f, t * 0.88f, -0.08f, t * 0.22f, -0.075f), Poly("#9A968EFF", t * 0.6f, -0.1f, t * 0.64f, -0.1f, t * 0.5f, 0.06f, t * 0.46f, 0.06f));
                Mark("Head", Poly("#9A968EFF", hd * 0.7f, -0.12f, hd * 0.76f, -0.12f, hd * 0.76f, 0.06f, hd * 0.7f, 0.06f));
                Mark("FrontForearm", Band("#9A968EFF", 0.08f, 0.015f, 0.04f), Band("#9A968EFF", 0.13f, 0.015f, 0.038f));
                break;
            case "tigerStripes":
                All("#C8782AFF", "#8A5018FF");
                // Stripes sit 0.2 of the torso length apart, and the sign of the last number
                // alternates so that neighbours differ. With t = 0.5 they are at 0.125, 0.225,
                // 0.325 and 0.425.
                Mark("Torso", Band("#1A1208FF", t * 0.25f, 0.025f, 0.12f, 0.02f), Band("#1A1208FF", t * 0.45f, 0.03f, 0.125f, -0.02f), Band("#1A1208FF", t * 0.65f, 0.025f, 0.125f, 0.02f), Band("#1A1208FF", t * 0.85f, 0.02f, 0.11f, -0.015f));
                Mark("FrontThigh", Band("#1A1208FF", 0.12f, 0.03f, 0.075f, 0.02f), Band("#1A1208FF", 0.28f, 0.025f, 0.065f, -0.02f));
                Mark("FrontUpperArm", Band("#1A1208FF", 0.1f, 0.02f, 0.05f, 0.01f), Band("#1A1208FF", 0.2f, 0.02f, 0.046f, -0.01f));
                Mark("FrontShin", Band("#1A1208FF", 0.15f, 0.025f, 0.055f, 0.02f), Band("#1A1208FF", 0.3f, 0.02f, 0.048f, -0.02f));
                Mark("Head", Poly("#1A1208FF", hd * 0.8f, -0.1f, hd * 0.9f, -0.08f, hd * 0.8f, -0.02f));
                break;
            case "tribalInk":
                Mark("Torso", Poly("#2F7FB8FF", t * 0.3f, -0.1f, t * 0.5f, -0.02f, t * 0.7f, -0.1f, t * 0.7f, -0.06f, t * 0.5f, 0.02f, t * 0.3f, -0.06f), Poly("#2F7FB8FF", t * 0.78f, -0.1f, t * 0.98f, -0.06f, t * 0.98f, -0.02f, t * 0.78f, -0.06f));
                // The fourth point, at x = 0.1, is pulled in from the base at 0.04 toward the tip
                // at 0.24, which turns a triangle into a notched arrowhead. The thigh mark does
                // the same with its notch at 0.15.
                Mark("FrontUpperArm", Poly("#2F7FB8FF", 0.04f, -0.04f, 0.24f, 0.0f, 0.04f, 0.04f, 0.1f, 0.0f));
                Mark("FrontForearm", Poly("#2F7FB8FF", 0.04f, 0.03f, 0.2f, -0.02f, 0.2f, 0.01f));
                Mark("FrontThigh", Poly("#2F7FB8FF", 0.05f, -0.06f, 0.35f, 0.0f, 0.05f, 0.06f, 0.15f, 0.0f));
                break;
            case "ghostPallor":
                All("#B8BEC8FF", "#8A909AFF");
                // The dark ellipse is centred at the same 0.58 of the head as the face in BodySkin
                // and is larger, 0.03 against 0.012 by 0.024, so it surrounds it.
                Mark("Head", Ellipse("#3A3F4AFF", hd * 0.58f, -0.08f, 0.03f, 0.03f), Poly("#3A3F4AFF", hd * 0.3f, -0.11f, hd * 0.34f, -0.11f, hd * 0.34f, -0.06f, hd * 0.3f, -0.06f));
                Mark("Torso", Poly("#9AA0AAFF", t * 0.5f, -0.11f, t * 0.9f, -0.115f, t * 0.9f, -0.09f, t * 0.5f, -0.09f));
                break;
            case "emberVeins":
                All("#241612FF", "#170E0BFF");
                // A vein is a polygon that runs out along one line and comes back along it shifted
                // in y: here by 0.015, so the bend at (0.4 t, -0.02) returns as (0.4 t, -0.005).
                // Upper arm and thigh use the same shift, the forearm 0.012. Moving a bend means
                // moving both of its points, or the line changes thickness.
                Mark("Torso", Poly("#FF6A1FFF", t * 0.1f, -0.05f, t * 0.4f, -0.02f, t * 0.55f, -0.08f, t * 0.8f, -0.04f, t * 0.8f, -0.025f, t * 0.55f, -0.065f, t * 0.4f, -0.005f, t * 0.1f, -0.035f),
                    Poly("#FFB347FF", t * 0.55f, -0.075f, t * 0.7f, 0.03f, t * 0.72f, 0.02f, t * 0.57f, -0.07f));
                Mark("FrontUpperArm", Poly("#FF6A1FFF", 0.02f, -0.01f, 0.12f, 0.02f, 0.25f, -0.01f, 0.25f, 0.005f, 0.12f, 0.035f, 0.02f, 0.005f));
                Mark("FrontForearm", Poly("#FF6A1FFF", 0.02f, 0.01f, 0.12f, -0.015f, 0.22f, 0.01f, 0.22f, 0.022f, 0.12f, -0.003f, 0.02f, 0.022f));
                Mark("FrontThigh", Poly("#FF6A1FFF", 0.05f, 0.0f, 0.2f, 0.03f, 0.4f, 0.0f, 0.4f, 0.015f, 0.2f, 0.045f, 0.05f, 0.015f));
                Mark("Head", Poly("#FF6A1FFF", hd * 0.3f, -0.05f, hd * 0.55f, -0.1f, hd * 0.56f, -0.085f, hd * 0.32f, -0.04f));
                break;
            case "gildedSkin":
                All("#B8902EFF", "#7A5E1EFF");
                Mark("Torso", Poly("#F2D27AFF", t * 0.3f, -0.11f, t * 0.95f, -0.1f, t * 0.95f, -0.07f, t * 0.3f, -0.08f));
                Mark("FrontUpperArm", Poly("#F2D27AFF", 0.02f, -0.045f, 0.27f, -0.035f, 0.27f, -0.02f, 0.02f, -0.03f));
                Mark("FrontThigh", Poly("#F2D27AFF", 0.05f, -0.07f, 0.4f, -0.05f, 0.4f, -0.03f, 0.05f, -0.05f));
                Mark("Head", Poly("#F2D27AFF", hd * 0.7f, -0.1f, hd * 0.95f, -0.06f, hd * 0.95f, -0.04f, hd * 0.7f, -0.08f));
                break;
            default:
                // An unknown id gives null instead of an empty object, so the caller has to handle
                // a mask without a look.
                return null;
        }
        // Empty maps are left out. Every case above adds marks, so only colors can be missing, as
        // for warPaint and tribalInk, which never call All.
        var o = new JsonObject();
        if (colors.Count > 0)
            o["colors"] = colors;
        if (marks.Count > 0)
            o["marks"] = marks;
        return o;
    }

    /// <summary>The blinker's body: a green the dark tint of its kind turns into deep forest green.</summary>
    public static JsonObject BlinkerMask()
    {
        var colors = new JsonObject();
        // The same slot split as All in Mask; a body slot added to one belongs in the other too.
        foreach (var s in new[] { "Torso", "Pelvis", "Head", "FrontUpperArm", "FrontForearm", "FrontHand", "FrontThigh", "FrontShin", "FrontFoot" })
            colors[s] = "#C8F0A0FF";
        // The back green is about 0.7 of the front one, red going from 200 to 140 and blue from
        // 160 to 112, which keeps the far limbs darker as on the plain body.
        foreach (var s in new[] { "BackUpperArm", "BackForearm", "BackHand", "BackThigh", "BackShin", "BackFoot" })
            colors[s] = "#8CB070FF";
        return new JsonObject { ["colors"] = colors };
    }
}
