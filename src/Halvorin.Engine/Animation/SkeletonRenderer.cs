using System.Numerics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Engine.Animation;

/// <summary>
/// A skeleton on a scene object: owns the skeleton and its animation state, advances them each frame in game time
/// and keeps the world transforms current. What it looks like on screen is the host renderer's business; this only
/// says what to draw (slots, attachments, tint, mask, glow, order).
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Speed of this skeleton's clock, on top of the state's own time scale.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Stops the clock without touching the time scales (an enemy waiting for the player's dash).</summary>
    public bool Paused { get; set; }

    /// <summary>Resource name of the body's mask texture ("_MaskTex"), or null for none.</summary>
    public string? MaskTexture { get; set; }

    /// <summary>The mask named by <see cref="MaskTexture"/>, when it can be read.</summary>
    public SkinMask? Mask => MaskTexture == null ? null : SkinMask.FromResource(MaskTexture);

    /// <summary>
    /// Final colour of one triangle of a slot's attachment: the mask's colour for that slot if it has one, else the
    /// attachment's own, times the slot colour, the skeleton colour and this renderer's tint.
    /// </summary>
    public Color TriangleColor(Slot slot, Attachment attachment, int triangle, SkinMask? mask)
    {
        var baseColor = mask != null && mask.Colors.TryGetValue(slot.Name, out var masked) ? masked : attachment.TriangleColors[triangle];
        return baseColor * slot.Color * (Skeleton?.Color ?? Color.White) * Color;
    }

    /// <summary>The glow drawn over <see cref="GlowSlots"/>: "shine", "gold", "electric", or null for none.</summary>
    public string? Glow { get; set; }

    /// <summary>Slots the glow lights (the weapon's).</summary>
    public HashSet<string> GlowSlots { get; } = new()
    {
        "Weapon", "InnerLeftHandWeapon", "OuterLeftHandWeapon", "InnerRightHandWeapon", "OuterRightHandWeapon",
    };

    /// <summary>Mirrors the skeleton (facing left).</summary>
    public bool Flip
    {
        get => Skeleton?.FlipX ?? false;
        set
        {
            if (Skeleton != null)
                Skeleton.FlipX = value;
        }
    }

    /// <summary>Facing as the game reads it: -1 when mirrored or the root bone is scaled negative on x, else 1.</summary>
    public int Facing => Skeleton != null && (Skeleton.FlipX || (Skeleton.RootBone?.ScaleX ?? 1) < 0) ? -1 : 1;

    /// <summary>Called after each frame's pose, before drawing (cape and trails follow bones through this).</summary>
    public event Action<SkeletonRenderer>? Posed;

    public void Initialize(SkeletonData data)
    {
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Loads the shared skeleton data at <paramref name="path"/>; false (logged) when it cannot be read.</summary>
    public bool Initialize(string path)
    {
        var data = SkeletonData.Shared(path);
        if (data == null)
            return false;
        Initialize(data);
        return true;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame's worth of animation: advance the state, pose the skeleton, update world transforms.</summary>
    public void Advance(float deltaTime)
    {
        if (Skeleton == null || State == null)
            return;
        if (!Paused)
            State.Update(deltaTime * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        Posed?.Invoke(this);
    }

    /// <summary>A bone's position in world space (through this object's transform), or the object's position when missing.</summary>
    public Vector2 BoneWorldPosition(string boneName)
    {
        var bone = Skeleton?.FindBone(boneName);
        if (bone == null)
        {
            if (Skeleton != null)
                Skeleton.Data.LogMissing("bone", boneName);
            return Transform.Position;
        }
        return Vector2.Transform(bone.WorldPosition, Transform.WorldMatrix);
    }

    public Vector2 SkeletonToWorld(Vector2 point) => Vector2.Transform(point, Transform.WorldMatrix);

    [ThreadStatic]
    private static Vector2[]? scratch;

    /// <summary>Every slot's attachment in draw order, then the mask's markings over it; tinted by <see cref="Renderer.Color"/>.</summary>
    public override void Emit(DrawList list, in DrawContext context)
    {
        if (Skeleton == null)
            return;
        var mask = Mask;
        var m = context.Matrix;
        foreach (var slot in Skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment)
                continue;
            if (Glow != null && GlowSlots.Contains(slot.Name))
                EmitGlow(list, m, context.Alpha, slot, attachment);
            EmitAttachment(list, m, context.Alpha, slot, attachment, mask);
            if (mask != null && mask.Marks.TryGetValue(slot.Name, out var marks))
                EmitAttachment(list, m, context.Alpha, slot, marks, null);
        }
    }

    /// <summary>
    /// The weapon glow: the attachment again behind it, every corner pushed out from the centre by a fixed distance
    /// (a halo of even width), in the glow's colour. Shine sweeps a highlight along the weapon, gold breathes,
    /// electric flickers and jitters.
    /// </summary>
    private void EmitGlow(DrawList list, in Matrix3x2 m, float alpha, Slot slot, Attachment attachment)
    {
        int n = attachment.Vertices.Length;
        if (n == 0 || attachment.Triangles.Length == 0)
            return;
        var points = new Vector2[n];
        attachment.ComputeWorldVertices(slot.Bone, points);
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            points[i] = Vector2.Transform(points[i], m);
            centre += points[i];
        }
        centre /= n;
        float t = Time.UnscaledTime;
        var tris = attachment.Triangles;
        int count = tris.Length / 3;
        int seed = (int)(t * 24);
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        Vector2 Out(Vector2 p, float by)
        {
            var d = p - centre;
            float len = d.Length();
            return len < 1e-4f ? p : p + d / len * by;
        }
        for (int layer = 0; layer < 2; layer++)
        {
            float widen = (layer == 0 ? 0.045f : 0.02f) * scale;
            for (int k = 0; k < count; k++)
            {
                Color c;
                Vector2 jitter = Vector2.Zero;
                switch (Glow)
                {
                    case "gold":
                        c = new Color(1f, 0.76f, 0.2f, (0.4f + 0.2f * MathF.Sin(t * 3)) * (layer == 0 ? 0.55f : 1));
                        break;
                    case "electric":
                        uint h = (uint)(k * 7919 + seed * 104729 + layer * 31);
                        h ^= h >> 13;
                        h *= 0x5bd1e995;
                        float r = (h & 0xFFFF) / 65535f;
                        c = new Color(0.45f, 0.88f, 1f, (0.3f + 0.55f * r) * (layer == 0 ? 0.7f : 1));
                        jitter = new Vector2(((h >> 16) & 0xFF) / 255f - 0.5f, ((h >> 24) & 0xFF) / 255f - 0.5f) * (0.03f * scale);
                        break;
                    default:
                        float sweep = MathF.Max(0, MathF.Sin(t * 4 - k * 0.6f));
                        c = new Color(1f, 1f, 0.92f, (0.15f + 0.45f * sweep) * (layer == 0 ? 0.5f : 1));
                        break;
                }
                var a = Out(points[tris[k * 3]], widen) + jitter;
                var b = Out(points[tris[k * 3 + 1]], widen) - jitter;
                var d = Out(points[tris[k * 3 + 2]], widen) + jitter;
                list.AddTriangle(a, b, d, c.WithAlpha(c.A * alpha * Color.A));
            }
        }
    }

    private void EmitAttachment(DrawList list, in Matrix3x2 m, float alpha, Slot slot, Attachment attachment, SkinMask? mask)
    {
        int n = attachment.Vertices.Length;
        if (n == 0)
            return;
        if (scratch == null || scratch.Length < n)
            scratch = new Vector2[Math.Max(n, 64)];
        var points = scratch.AsSpan(0, n);
        attachment.ComputeWorldVertices(slot.Bone, points);
        for (int i = 0; i < n; i++)
            points[i] = Vector2.Transform(points[i], m);
        var tris = attachment.Triangles;
        if (attachment is RegionAttachment region)
        {
            var sprite = SpriteLibrary.Get(region.Sprite);
            var c = TriangleColor(slot, attachment, 0, mask);
            c = c.WithAlpha(c.A * alpha);
            var uv = RegionAttachment.Uvs;
            list.AddQuad(sprite, points[0], points[1], points[2], points[3], uv[0], uv[1], uv[2], uv[3], c, c, c, c);
            return;
        }
        for (int t = 0; t < tris.Length / 3; t++)
        {
            var c = TriangleColor(slot, attachment, t, mask);
            if (c.A * alpha <= 0.002f)
                continue;
            list.AddTriangle(points[tris[t * 3]], points[tris[t * 3 + 1]], points[tris[t * 3 + 2]], c.WithAlpha(c.A * alpha));
        }
    }
}
