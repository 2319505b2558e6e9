using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Builds the fighters as scene objects. A fighter's skeleton is about 1.65 units tall; <c>unit</c> is how many world
/// units one skeleton unit spans (the object's scale), so the same templates serve any camera.
/// </summary>
public static class FighterTemplates
{
    public const string FighterSkeleton = "Skeletons/Fighter";
    public const string BruteSkeleton = "Skeletons/Brute";
    public const string BlinkerMask = "Textures/Blinker";

    /// <summary>
    /// Reads what building an enemy of any kind reads (skeletons, the blinker's mask), so the fight's first brute
    /// does not stall its frame on reading the brute's skeleton; the world keeps them.
    /// </summary>
    public static void PreloadEnemyData()
    {
        SkeletonData.Shared(FighterSkeleton);
        SkeletonData.Shared(BruteSkeleton);
        SkinMask.FromResource(BlinkerMask);
    }

    /// <summary>Blinker body tint: a dark green over its mask.</summary>
    public static readonly Color BlinkerTint = new(0.078431375f, 0.15686275f, 0.02745098f, 1);

    /// <summary>The player's own colour, worn by no enemy: a warm gold line around the body and a ring at the feet.</summary>
    public static readonly Color PlayerAccent = new(1f, 0.66f, 0.2f, 1);

    /// <summary>
    /// Makes the player's fighter findable in any crowd, on any background and in any skin: the gold outline around
    /// the whole silhouette and a gold ring on the ground under it.
    /// </summary>
    public static void MarkAsPlayer(SkeletonRenderer anim, GameObject shadow)
    {
        anim.OutlineColor = PlayerAccent.WithAlpha(0.95f);
        anim.OutlineWidth = 2.5f;
        var ring = new GameObject("PlayerRing", shadow);
        ring.Transform.LocalScale = new Vector2(1, 0.2f);
        var shape = ring.AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.Circle;
        shape.Size = new Vector2(1.15f, 1.15f);
        shape.OutlineWidth = 0.09f;
        shape.Color = PlayerAccent.WithAlpha(0.9f);
        shape.SortingOrder = 6;
    }

    public static FighterParts CreateFighter(string name, GameObject? parent, float unit, bool isShowcase = false)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalScale = new Vector2(unit, unit);
        var anim = root.AddComponent<SkeletonRenderer>();
        anim.SortingOrder = 10;
        anim.Initialize(FighterSkeleton);

        var shadow = Shadow(root);
        var effects = root.AddComponent<WeaponEffectAssigner>();
        effects.shinyEffect = Effect(root, "shine");
        effects.shinyEffect2 = Effect(root, "gold");
        effects.lightningEffect = Effect(root, "electric");

        var cloak = CreateCloak(root);
        var dresser = root.AddComponent<Dresser>();
        dresser.anim = anim;
        dresser.renderer = anim;
        dresser.isShowcase = isShowcase;
        dresser.cloak = cloak;
        dresser.weaponEffectAssigner = effects;
        effects.renderer = anim;
        (dresser.weaponTrail, dresser.weaponTrailTip) = Trail(root, "WeaponTrail", unit);
        (dresser.weaponTrail2, dresser.weaponTrailTip2) = Trail(root, "WeaponTrail2", unit);
        dresser.weaponTrail.SetActive(false);
        dresser.weaponTrail2.SetActive(false);
        return new FighterParts(root, anim, dresser, cloak, effects, shadow);
    }

    private static SpriteShaderEffect Effect(GameObject root, string name)
    {
        var effect = root.AddComponent<SpriteShaderEffect>();
        effect.effectName = name;
        effect.Enabled = false;
        return effect;
    }

    /// <summary>A cape of ten nodes hanging from the head; hidden until a cape item is dressed.</summary>
    public static Cloak CreateCloak(GameObject wearer)
    {
        var cape = new GameObject("Cloak", wearer);
        cape.Transform.Z = 1;
        var line = cape.AddComponent<LineRenderer>();
        line.SortingOrder = 9;
        var cloak = cape.AddComponent<Cloak>();
        cloak.lineRenderer = line;
        GameObject previous = cape;
        for (int i = 0; i < 10; i++)
        {
            var node = new GameObject("CloakNode" + i, previous);
            node.Transform.LocalPosition = i == 0 ? Vector2.Zero : new Vector2(0, -0.1f);
            var part = node.AddComponent<CloakPart>();
            part.parent = i == 0 ? null : previous.Transform;
            part.cloak = cloak;
            if (i == 0)
            {
                var top = node.AddComponent<ShapeRenderer>();
                top.Kind = ShapeKind.Polygon;
                top.Points.AddRange(new[] { new Vector2(-0.7f, 0.35f), new Vector2(0.9f, 0.5f), new Vector2(0.8f, -0.6f), new Vector2(-0.5f, -0.7f) });
                top.SortingOrder = 11;
                cloak.cloakSprite = top;
            }
            cloak.nodes.Add(part);
            previous = node;
        }
        cape.SetActive(false);
        return cloak;
    }

    private static (GameObject Trail, GameObject Tip) Trail(GameObject root, string name, float unit)
    {
        var trail = new GameObject(name, root);
        var tip = new GameObject(name + "Tip", trail);
        var renderer = tip.AddComponent<TrailRenderer>();
        renderer.SortingOrder = 12;
        renderer.Lifetime = 0.12f;
        renderer.StartWidth = 0.09f * unit;
        renderer.EndWidth = 0;
        renderer.MinVertexDistance = 0.02f * unit;
        renderer.StartColor = new Color(1, 1, 1, 0.75f);
        renderer.EndColor = new Color(1, 1, 1, 0);
        return (trail, tip);
    }

    /// <summary>The night forest: dark trunks behind dark fighters.</summary>
    public const int NightForest = 1;

    /// <summary>
    /// A soft pale light behind a fighter on a background whose trees are as dark as the fighters: their silhouettes
    /// stand out as if lit from behind by the fog. Null on the other backgrounds, which are light enough.
    /// </summary>
    public static Color? BacklightFor(int backgroundId) => backgroundId == NightForest ? new Color(0.62f, 0.8f, 0.92f, 0.5f) : null;

    /// <summary>The backlight under a fight's fighter, when the scene's background wants one.</summary>
    public static SpriteRenderer? Backlight(GameObject root, int sortingOrder)
    {
        if (BacklightFor(SetupManager.backgroundId) is not { } light)
            return null;
        var go = new GameObject("Backlight", root);
        go.Transform.LocalPosition = new Vector2(0, 0.85f);
        var glow = go.AddComponent<SpriteRenderer>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        glow.Size = new Vector2(1.9f, 2.5f);
        glow.Color = light;
        glow.SortingOrder = sortingOrder;
        return glow;
    }

    private static GameObject Shadow(GameObject root)
    {
        var shadow = new GameObject("Shadow", root);
        shadow.Transform.Z = 2;
        var shape = shadow.AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.Circle;
        shape.Size = new Vector2(0.9f, 0.14f);
        shape.Color = new Color(0, 0, 0, 0.35f);
        shape.SortingOrder = 5;
        return shadow;
    }

    /// <summary>
    /// An enemy: thug (bare fists), brute (the heavier build) or blinker (daggers, dark green), with range marker,
    /// ground shadow, blood, blink smoke and its own voice.
    /// </summary>
    public static EnemyParts CreateEnemy(EnemyKind kind, GameObject? parent, float unit)
    {
        var root = new GameObject(kind.ToString(), parent);
        root.Transform.LocalScale = new Vector2(unit, unit);
        var anim = root.AddComponent<SkeletonRenderer>();
        anim.SortingOrder = 8;
        anim.Initialize(kind == EnemyKind.Brute ? BruteSkeleton : FighterSkeleton);
        switch (kind)
        {
            case EnemyKind.Thug:
                anim.Skeleton?.SetSkin("hempWraps");
                break;
            case EnemyKind.Blinker:
                anim.Skeleton?.SetSkin("rustyDirk");
                anim.MaskTexture = BlinkerMask;
                break;
        }

        var shadow = Shadow(root);
        var hip = new GameObject("Hip", root);
        hip.Transform.LocalPosition = new Vector2(0, 0.86f);
        var head = new GameObject("Head", root);
        head.Transform.LocalPosition = new Vector2(0, 1.5f);
        head.AddComponent<NpcHead>().anim = anim;
        if (kind == EnemyKind.Blinker)
            Hood(head);

        var hitEffect = new GameObject("HitEffect", root);
        var sparks = hitEffect.AddComponent<ParticleEffect>();
        Burst(sparks, 14, new Color(1, 0.95f, 0.8f), new Color(1, 0.6f, 0.2f, 0), 3.5f * unit, 0.05f * unit, ParticleLook.Streak, 0.2f);

        var markerObject = new GameObject("RangeMarker", root);
        markerObject.Transform.LocalPosition = new Vector2(0, -0.06f);
        var marker = markerObject.AddComponent<ShapeRenderer>();
        marker.Kind = ShapeKind.Polygon;
        marker.Points.AddRange(MarkerShape(kind));
        marker.Color = RangeMarkerColor(kind);
        marker.SortingOrder = 6;

        var bloodObject = new GameObject("Blood", root);
        bloodObject.Transform.LocalPosition = new Vector2(0, 1.1f);
        var blood = bloodObject.AddComponent<ParticleEffect>();
        Burst(blood, 40, new Color(0.62f, 0.02f, 0.03f), new Color(0.35f, 0, 0, 0), 4f * unit, 0.045f * unit, ParticleLook.Streak, 0.6f);
        blood.Gravity = new Vector2(0, -9 * unit);
        blood.Direction = 60;
        blood.Spread = 120;

        var blinks = new List<ParticleEffect>();
        if (kind == EnemyKind.Blinker)
        {
            foreach (var (name, color) in new[] { ("BlinkSmoke", new Color(0.1f, 0.22f, 0.05f, 0.8f)), ("BlinkSparks", new Color(0.55f, 1f, 0.4f)) })
            {
                var o = new GameObject(name, root);
                o.Transform.LocalPosition = new Vector2(0, 0.8f);
                var p = o.AddComponent<ParticleEffect>();
                Burst(p, name == "BlinkSmoke" ? 24 : 16, color, color.WithAlpha(0), 1.6f * unit, 0.12f * unit, ParticleLook.Circle, 0.45f);
                p.Shape = EmitterShape.Box;
                p.BoxSize = new Vector2(0.5f * unit, 1.5f * unit);
                blinks.Add(p);
            }
        }
        var audio = root.AddComponent<AudioSource>();
        return new EnemyParts(root, anim, shadow, hip, head, hitEffect, marker, blood, blinks, audio);
    }

    /// <summary>
    /// The range marker's shape tells the kind apart without its colour: a triangle for a thug, a square for a
    /// brute (it blocks), a diamond for a blinker.
    /// </summary>
    public static Vector2[] MarkerShape(EnemyKind kind) => kind switch
    {
        EnemyKind.Brute => [new(-0.09f, -0.06f), new(0.09f, -0.06f), new(0.09f, 0.06f), new(-0.09f, 0.06f)],
        EnemyKind.Blinker => [new(0, -0.08f), new(0.12f, 0), new(0, 0.08f), new(-0.12f, 0)],
        _ => [new(-0.12f, -0.05f), new(0.12f, -0.05f), new(0, 0.06f)],
    };

    /// <summary>The blinker's pointed hood, so its outline differs from a thug's bare head.</summary>
    private static void Hood(GameObject head)
    {
        var hood = new GameObject("Hood", head);
        var shape = hood.AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.Polygon;
        shape.Points.AddRange(new Vector2[]
        {
            new(0.13f, -0.2f), new(0.15f, -0.04f), new(0.09f, 0.09f), new(-0.02f, 0.15f),
            new(-0.2f, 0.22f), new(-0.34f, 0.2f), new(-0.17f, 0.08f), new(-0.15f, -0.12f), new(-0.08f, -0.24f),
        });
        shape.Color = new Color(0.1f, 0.2f, 0.05f, 1);
        shape.SortingOrder = 9;
    }

    /// <summary>Marker colour when out of range, in the player's colour preset (standard: green blinker, red brute, black thug).</summary>
    public static Color RangeMarkerColor(EnemyKind kind) => Palette.Current.Marker(kind);

    /// <summary>Sets an effect up as one short burst (blood, sparks, smoke).</summary>
    public static void Burst(ParticleEffect p, int count, Color start, Color end, float speed, float size, ParticleLook look, float life)
    {
        p.PlayOnEnable = false;
        p.Loop = false;
        p.RateOverTime = 0;
        p.Duration = 0.1f;
        p.Bursts.Add(new ParticleBurst(0, count));
        p.StartColor = start;
        p.EndColor = end;
        p.Speed = new Vector2(speed * 0.4f, speed);
        p.StartSize = new Vector2(size * 0.6f, size);
        p.Lifetime = new Vector2(life * 0.6f, life);
        p.Look = look;
        p.SortingOrder = 13;
    }
}
