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
        var (masked, tint) = SlotColors(slot, mask);
        return (masked ?? attachment.TriangleColors[triangle]) * tint;
    }

    /// <summary>
    /// What every triangle of a slot shares: the mask's colour for it, if any, and the slot, skeleton and renderer
    /// tint. Asked once per slot, not per triangle.
    /// </summary>
    private (Color? Masked, Color Tint) SlotColors(Slot slot, SkinMask? mask)
    {
        Color? masked = mask != null && mask.Colors.TryGetValue(slot.Name, out var m) ? m : null;
        return (masked, slot.Color * (Skeleton?.Color ?? Color.White) * Color);
    }

    /// <summary>
    /// A line of its own drawn around the whole body, behind it (plain triangles any renderer draws), or null for
    /// none. Its alpha scales with the renderer's.
    /// </summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Width of the outline in virtual pixels.</summary>
    public float OutlineWidth { get; set; } = 3;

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

    // The object's own world's clock: the same one the facade finds, without a thread-static lookup per skeleton.
    protected override void Update() => Advance(GameObject.World.Context.Clock.PresentationDeltaTime);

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

    /// <summary>The attachment's vertices placed by its bone and then by <paramref name="m"/>, in the thread's scratch.</summary>
    private static Span<Vector2> ScreenPoints(Attachment attachment, Slot slot, in Matrix3x2 m)
    {
        int n = attachment.Vertices.Length;
        if (scratch == null || scratch.Length < n)
            scratch = new Vector2[Math.Max(n, 64)];
        var points = scratch.AsSpan(0, n);
        attachment.ComputeWorldVertices(slot.Bone, points);
        for (int i = 0; i < n; i++)
            points[i] = Vector2.Transform(points[i], m);
        return points;
    }

    /// <summary>Every slot's attachment in draw order, then the mask's markings over it; tinted by <see cref="Renderer.Color"/>.</summary>
    public override void Emit(DrawList list, in DrawContext context)
    {
        if (Skeleton == null)
            return;
        var mask = Mask;
        var m = context.Matrix;
        var glow = Glow != null ? GlowMaterials(Glow, context.Alpha) : default;
        if (OutlineColor is { } outline && OutlineWidth > 0)
            EmitOutline(list, m, outline.WithAlpha(outline.A * context.Alpha * Color.A));
        foreach (var slot in Skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment)
                continue;
            bool glowing = Glow != null && GlowSlots.Contains(slot.Name) && attachment.Vertices.Length > 0 && attachment.Triangles.Length > 0;
            var frame = glowing ? GlowFrame.Of(attachment, slot.Bone, m) : default;
            if (glowing)
            {
                // The glow's shader discards the halo: its triangles would only cost setup and fill.
                if (list.ShadedMaterials?.Contains(Glow!) != true)
                {
                    list.Material = glow.Halo;
                    EmitGlow(list, m, context.Alpha, slot, attachment, frame);
                }
                list.Material = glow.Aura;
                EmitAura(list, m, slot, frame);
                list.Material = null;
            }
            EmitAttachment(list, m, context.Alpha, slot, attachment, mask);
            if (mask != null && mask.Marks.TryGetValue(slot.Name, out var marks))
                EmitAttachment(list, m, context.Alpha, slot, marks, null);
            if (glowing && attachment is not RegionAttachment)
            {
                list.Material = glow.Over;
                // Over the piece as it was drawn, at the same detail.
                EmitGlowOverlay(list, m, slot, attachment.ForScale(PixelsPerUnit(m, slot.Bone)), frame);
                list.Material = null;
            }
        }
    }

    /// <summary>The glow's colour: warm white for shine, gold, pale blue for electric.</summary>
    public static Color GlowColor(string? glow) => glow switch
    {
        "gold" => new Color(1f, 0.76f, 0.2f),
        "electric" => new Color(0.45f, 0.88f, 1f),
        _ => new Color(1f, 1f, 0.92f),
    };

    /// <summary>Values of the glow materials' "pass": which of the glow's three passes a triangle belongs to.</summary>
    public const float HaloPass = 0, AuraPass = 1, OverPass = 2;

    private Material? glowSource;
    private Material[]? glowPasses;

    /// <summary>
    /// The glow's materials, one per pass: the halo (what a renderer without the shader shows, behind the weapon), the
    /// aura (the shader's soft glow, behind it) and the pass over the weapon. Each takes the glow's colour, then
    /// whatever the renderer's own material of that shader sets; "intensity" follows the fade.
    /// </summary>
    private (Material Halo, Material Aura, Material Over) GlowMaterials(string glow, float alpha)
    {
        var source = Material?.Shader == glow ? Material : null;
        if (glowPasses == null || glowPasses[0].Shader != glow || glowSource != source)
        {
            glowPasses = [new Material(glow), new Material(glow), new Material(glow)];
            glowSource = source;
        }
        for (int i = 0; i < 3; i++)
            Fill(glowPasses[i], i);
        return (glowPasses[0], glowPasses[1], glowPasses[2]);

        void Fill(Material target, float pass)
        {
            target.Colors["glowColor"] = GlowColor(glow);
            target.Floats["intensity"] = 1;
            if (source != null)
            {
                foreach (var kv in source.Floats)
                    target.Floats[kv.Key] = kv.Value;
                foreach (var kv in source.Colors)
                    target.Colors[kv.Key] = kv.Value;
            }
            target.Floats["intensity"] *= alpha * Color.A;
            target.Floats["pass"] = pass;
        }
    }

    /// <summary>
    /// Where a point lies on a weapon piece, for its shader: y runs 0 to 1 along the piece's longer side, x across
    /// it in the same units, 0 on the middle line (so noise and sparkles are not stretched).
    /// </summary>
    private readonly struct GlowFrame
    {
        private readonly Vector2 origin;
        private readonly Vector2 ex;
        private readonly Vector2 ey;
        private readonly float det;
        private readonly float aspect;
        private readonly bool tall;

        private GlowFrame(Vector2 origin, Vector2 ex, Vector2 ey, float aspect, bool tall, Vector2 min, Vector2 max)
        {
            this.origin = origin;
            this.ex = ex;
            this.ey = ey;
            det = ex.X * ey.Y - ex.Y * ey.X;
            this.aspect = aspect;
            this.tall = tall;
            Min = min;
            Max = max;
        }

        /// <summary>The piece's bounds in its bone's space.</summary>
        public Vector2 Min { get; }
        public Vector2 Max { get; }

        /// <summary>The longer side of the bounds, the frame's unit.</summary>
        public float Length => MathF.Max(Max.X - Min.X, Max.Y - Min.Y);

        /// <summary>Half the shorter side, in the frame's units.</summary>
        public float HalfWidth => aspect * 0.5f;

        public static GlowFrame Of(Attachment attachment, Bone bone, in Matrix3x2 m)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in attachment.Vertices)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
            var size = Vector2.Max(max - min, new Vector2(1e-4f));
            var o = Vector2.Transform(bone.LocalToWorld(min), m);
            var ex = Vector2.Transform(bone.LocalToWorld(min + new Vector2(size.X, 0)), m) - o;
            var ey = Vector2.Transform(bone.LocalToWorld(min + new Vector2(0, size.Y)), m) - o;
            bool tall = size.Y >= size.X;
            return new GlowFrame(o, ex, ey, tall ? size.X / size.Y : size.Y / size.X, tall, min, max);
        }

        public Vector2 Uv(Vector2 screen)
        {
            if (MathF.Abs(det) < 1e-9f)
                return default;
            var d = screen - origin;
            float a = (d.X * ey.Y - d.Y * ey.X) / det;
            float b = (ex.X * d.Y - ex.Y * d.X) / det;
            return tall ? new Vector2((a - 0.5f) * aspect, b) : new Vector2((b - 0.5f) * aspect, a);
        }
    }

    /// <summary>
    /// The weapon glow: the attachment again behind it, every corner pushed out from the centre by a fixed distance
    /// (a halo of even width), in the glow's colour. Shine sweeps a highlight along the weapon, gold breathes,
    /// electric flickers and jitters. With a shader for the glow's material the shader draws it instead.
    /// </summary>
    private void EmitGlow(DrawList list, in Matrix3x2 m, float alpha, Slot slot, Attachment attachment, in GlowFrame frame)
    {
        int n = attachment.Vertices.Length;
        Span<Vector2> points = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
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
        var baseColor = GlowColor(Glow);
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
                float a;
                Vector2 jitter = Vector2.Zero;
                switch (Glow)
                {
                    case "gold":
                        a = (0.4f + 0.2f * MathF.Sin(t * 3)) * (layer == 0 ? 0.55f : 1);
                        break;
                    case "electric":
                        uint h = (uint)(k * 7919 + seed * 104729 + layer * 31);
                        h ^= h >> 13;
                        h *= 0x5bd1e995;
                        float r = (h & 0xFFFF) / 65535f;
                        a = (0.3f + 0.55f * r) * (layer == 0 ? 0.7f : 1);
                        jitter = new Vector2(((h >> 16) & 0xFF) / 255f - 0.5f, ((h >> 24) & 0xFF) / 255f - 0.5f) * (0.03f * scale);
                        break;
                    default:
                        float sweep = MathF.Max(0, MathF.Sin(t * 4 - k * 0.6f));
                        a = (0.15f + 0.45f * sweep) * (layer == 0 ? 0.5f : 1);
                        break;
                }
                var c = baseColor.WithAlpha(a * alpha * Color.A);
                var p0 = Out(points[tris[k * 3]], widen) + jitter;
                var p1 = Out(points[tris[k * 3 + 1]], widen) - jitter;
                var p2 = Out(points[tris[k * 3 + 2]], widen) + jitter;
                list.AddTriangle(new DrawVertex(p0, frame.Uv(p0), c), new DrawVertex(p1, frame.Uv(p1), c), new DrawVertex(p2, frame.Uv(p2), c));
            }
        }
    }

    /// <summary>How far the shader's aura reaches beyond a weapon piece, in skeleton units.</summary>
    public const float AuraReach = 0.08f;

    /// <summary>
    /// A quad over the piece's bounds and <see cref="AuraReach"/> around them, for the shader's soft glow. Clear, so
    /// a renderer that draws it plainly shows nothing; its colour carries the reach (red) and the piece's half width
    /// (green) in the frame's units, which the shader needs to fade the glow by distance.
    /// </summary>
    private static void EmitAura(DrawList list, in Matrix3x2 m, Slot slot, in GlowFrame frame)
    {
        float length = MathF.Max(frame.Length, 1e-4f);
        var data = new Color(Math.Clamp(AuraReach / length, 0, 1), Math.Clamp(frame.HalfWidth, 0, 1), 0, 0);
        var pad = new Vector2(AuraReach);
        var lo = frame.Min - pad;
        var hi = frame.Max + pad;
        Span<Vector2> corners = [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        for (int i = 0; i < 4; i++)
            corners[i] = Vector2.Transform(slot.Bone.LocalToWorld(corners[i]), m);
        var v0 = new DrawVertex(corners[0], frame.Uv(corners[0]), data);
        var v2 = new DrawVertex(corners[2], frame.Uv(corners[2]), data);
        list.AddTriangle(v0, new DrawVertex(corners[1], frame.Uv(corners[1]), data), v2);
        list.AddTriangle(v0, v2, new DrawVertex(corners[3], frame.Uv(corners[3]), data));
    }

    /// <summary>
    /// The weapon's own triangles once more, over it, for the glow's shader to light (sweep, sparkle, arcs). Their
    /// colour is clear, so a renderer that draws them plainly shows nothing.
    /// </summary>
    private static void EmitGlowOverlay(DrawList list, in Matrix3x2 m, Slot slot, Attachment attachment, in GlowFrame frame)
    {
        var points = ScreenPoints(attachment, slot, m);
        var clear = new Color(1, 1, 1, 0);
        var tris = attachment.Triangles;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            var p0 = points[tris[k]];
            var p1 = points[tris[k + 1]];
            var p2 = points[tris[k + 2]];
            list.AddTriangle(new DrawVertex(p0, frame.Uv(p0), clear), new DrawVertex(p1, frame.Uv(p1), clear), new DrawVertex(p2, frame.Uv(p2), clear));
        }
    }

    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>The body's shapes, shifted a little every way in one flat colour: a silhouette line around it.</summary>
    private void EmitOutline(DrawList list, in Matrix3x2 m, Color color)
    {
        if (color.A <= 0.002f)
            return;
        foreach (var direction in OutlineDirections)
        {
            var shifted = m * Matrix3x2.CreateTranslation(direction * OutlineWidth);
            foreach (var slot in Skeleton!.Slots)
            {
                // Picture regions keep their own edge; the line follows the drawn shapes.
                if (slot.Attachment is not { } whole || whole is RegionAttachment)
                    continue;
                var attachment = whole.ForScale(PixelsPerUnit(m, slot.Bone));
                if (attachment.Vertices.Length == 0)
                    continue;
                var points = ScreenPoints(attachment, slot, shifted);
                var tris = attachment.Triangles;
                for (int t = 0; t < tris.Length / 3; t++)
                {
                    if (attachment.TriangleColors[t].A * slot.Color.A <= 0.002f)
                        continue;
                    list.AddTriangle(points[tris[t * 3]], points[tris[t * 3 + 1]], points[tris[t * 3 + 2]], color);
                }
            }
        }
    }

    /// <summary>Screen pixels per bone-space unit of <paramref name="bone"/> under <paramref name="m"/>.</summary>
    private static float PixelsPerUnit(in Matrix3x2 m, Bone bone) =>
        MathF.Sqrt(MathF.Abs((m.M11 * m.M22 - m.M12 * m.M21) * (bone.A * bone.D - bone.B * bone.C)));

    private void EmitAttachment(DrawList list, in Matrix3x2 m, float alpha, Slot slot, Attachment attachment, SkinMask? mask)
    {
        // A small fighter's round shapes need far fewer points than a large one's.
        attachment = attachment.ForScale(PixelsPerUnit(m, slot.Bone));
        if (attachment.Vertices.Length == 0)
            return;
        var points = ScreenPoints(attachment, slot, m);
        var tris = attachment.Triangles;
        if (attachment is RegionAttachment region)
        {
            var sprite = SpriteLibrary.Get(region.Sprite);
            var (regionMask, regionTint) = SlotColors(slot, mask);
            var c = (regionMask ?? attachment.TriangleColors[0]) * regionTint;
            c = c.WithAlpha(c.A * alpha);
            var uv = RegionAttachment.Uvs;
            list.AddQuad(sprite, points[0], points[1], points[2], points[3], uv[0], uv[1], uv[2], uv[3], c, c, c, c);
            return;
        }
        var (masked, tint) = SlotColors(slot, mask);
        var colors = attachment.TriangleColors;
        for (int t = 0; t < tris.Length / 3; t++)
        {
            var c = (masked ?? colors[t]) * tint;
            if (c.A * alpha <= 0.002f)
                continue;
            list.AddTriangle(points[tris[t * 3]], points[tris[t * 3 + 1]], points[tris[t * 3 + 2]], c.WithAlpha(c.A * alpha));
        }
    }
}
