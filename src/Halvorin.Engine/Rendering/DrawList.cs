using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>One corner of a drawn triangle, in virtual-screen pixels (origin bottom-left, y up).</summary>
public struct DrawVertex
{
    public Vector2 Position;
    /// <summary>Texture coordinate: (0, 0) is the image's top-left pixel.</summary>
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

public enum DrawCommandKind
{
    Triangles,
    Text,
    /// <summary>From here on draw only inside <see cref="DrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip before the matching push.</summary>
    PopClip,
}

/// <summary>
/// A run of triangles with one texture (none: flat colour) and optionally a material, or one line of text. A
/// renderer without a shader for the material draws the triangles plainly. <see cref="Opaque"/>: the texture shows
/// only opaque pixels wherever these triangles sample it, so where their colour is opaque they may be drawn without
/// blending. Only the list itself changes one (the open run's count); everyone else reads copies.
/// </summary>
public record struct DrawCommand(
    DrawCommandKind Kind,
    Sprite? Texture,
    int Start,
    int Count,
    string? Text = null,
    Vector2 TopLeft = default,
    float FontSize = 0,
    float Rotation = 0,
    Color TextColor = default,
    Rect Clip = default,
    Material? Material = null,
    bool Opaque = false);

/// <summary>
/// Everything a frame draws, in order, already in virtual-screen pixels. The engine builds it (so headless runs and
/// tests see it too); the desktop renderer only rasterises triangles and text lines.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[4096];
    private readonly List<DrawCommand> commands = new();
    private readonly List<Rect> clips = new();

    public Color Background { get; set; } = Color.Black;
    public int VertexCount { get; private set; }
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>
    /// The material shaders the renderer reading this list runs (null: none). What is there only for a renderer
    /// without a material's shader (a weapon glow's plain halo, which the shader discards) is then left out.
    /// </summary>
    public IReadOnlySet<string>? ShadedMaterials { get; set; }

    /// <summary>The material the triangles added from now on carry; null draws them plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>The triangles added from now on sample only opaque pixels of their texture (<see cref="DrawCommand.Opaque"/>).</summary>
    public bool Opaque { get; set; }

    public void Clear()
    {
        VertexCount = 0;
        Material = null;
        Opaque = false;
        commands.Clear();
        clips.Clear();
    }

    /// <summary>The clip in force, or null when drawing is not clipped.</summary>
    public Rect? CurrentClip => clips.Count > 0 ? clips[^1] : null;

    /// <summary>Clips what follows to <paramref name="rect"/> (virtual pixels), inside any clip already pushed.</summary>
    public void PushClip(Rect rect)
    {
        if (clips.Count > 0)
        {
            var outer = clips[^1];
            var min = System.Numerics.Vector2.Max(outer.Min, rect.Min);
            var max = System.Numerics.Vector2.Max(min, System.Numerics.Vector2.Min(outer.Max, rect.Max));
            rect = Rect.FromMinMax(min, max);
        }
        clips.Add(rect);
        commands.Add(new DrawCommand(DrawCommandKind.PushClip, null, 0, 0, Clip: rect));
    }

    public void PopClip()
    {
        if (clips.Count == 0)
            return;
        clips.RemoveAt(clips.Count - 1);
        // Count carries the depth left: 0 means drawing is no longer clipped.
        commands.Add(new DrawCommand(DrawCommandKind.PopClip, null, 0, clips.Count, Clip: clips.Count > 0 ? clips[^1] : default));
    }

    private Span<DrawVertex> Reserve(Sprite? texture, int count)
    {
        if (VertexCount + count > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        // The run in progress grows in place: a command is too large to copy for every triangle.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        if (all.Length > 0 && all[^1].Kind == DrawCommandKind.Triangles && all[^1].Texture == texture && all[^1].Material == Material
            && all[^1].Opaque == Opaque)
            all[^1].Count += count;
        else
            commands.Add(new DrawCommand(DrawCommandKind.Triangles, texture, VertexCount, count, Material: Material, Opaque: Opaque));
        var span = vertices.AsSpan(VertexCount, count);
        VertexCount += count;
        return span;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        var s = Reserve(null, 3);
        s[0] = new DrawVertex(a, default, ca);
        s[1] = new DrawVertex(b, default, cb);
        s[2] = new DrawVertex(c, default, cc);
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => AddTriangle(a, b, c, color, color, color);

    /// <summary>A triangle with its own texture coordinates (a shader reads them as a position on the shape).</summary>
    public void AddTriangle(in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        var s = Reserve(null, 3);
        s[0] = a;
        s[1] = b;
        s[2] = c;
    }

    /// <summary>A quad from corners in order (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(Sprite? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color c0, Color c1, Color c2, Color c3)
    {
        var s = Reserve(texture, 6);
        s[0] = new DrawVertex(p0, uv0, c0);
        s[1] = new DrawVertex(p1, uv1, c1);
        s[2] = new DrawVertex(p2, uv2, c2);
        s[3] = new DrawVertex(p0, uv0, c0);
        s[4] = new DrawVertex(p2, uv2, c2);
        s[5] = new DrawVertex(p3, uv3, c3);
    }

    /// <summary>A flat or vertically graded rectangle in local space.</summary>
    public void AddRect(in Matrix3x2 m, Rect r, Color bottom, Color top)
    {
        AddQuad(null,
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            default, default, default, default, bottom, bottom, top, top);
    }

    public void AddRect(in Matrix3x2 m, Rect r, Color color) => AddRect(m, r, color, color);

    /// <summary>The part <paramref name="uv"/> (0..1, top-left origin) of a sprite stretched over a local rectangle.</summary>
    public void AddSprite(in Matrix3x2 m, Sprite sprite, Rect r, Color color, Rect uv, bool flipX = false, bool flipY = false)
    {
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (v0, v1) = (v1, v0);
        AddQuad(sprite,
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0),
            color, color, color, color);
    }

    /// <summary>A convex polygon as a fan, optionally textured with coordinates from <paramref name="uvOf"/>.</summary>
    public void AddConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> points, Color color, Sprite? texture = null, Func<Vector2, Vector2>? uvOf = null)
    {
        if (points.Length < 3)
            return;
        var s = Reserve(texture, (points.Length - 2) * 3);
        var p0 = Vector2.Transform(points[0], m);
        var uv0 = uvOf?.Invoke(points[0]) ?? default;
        int k = 0;
        for (int i = 1; i < points.Length - 1; i++)
        {
            s[k++] = new DrawVertex(p0, uv0, color);
            s[k++] = new DrawVertex(Vector2.Transform(points[i], m), uvOf?.Invoke(points[i]) ?? default, color);
            s[k++] = new DrawVertex(Vector2.Transform(points[i + 1], m), uvOf?.Invoke(points[i + 1]) ?? default, color);
        }
    }

    /// <summary>A convex polygon textured by where its points lie in <paramref name="over"/> (the whole picture).</summary>
    public void AddConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> points, Color color, Sprite texture, Rect over)
    {
        if (points.Length < 3)
            return;
        var s = Reserve(texture, (points.Length - 2) * 3);
        Vector2 Uv(Vector2 p) => new((p.X - over.X) / over.Width, 1 - (p.Y - over.Y) / over.Height);
        var p0 = new DrawVertex(Vector2.Transform(points[0], m), Uv(points[0]), color);
        int k = 0;
        for (int i = 1; i < points.Length - 1; i++)
        {
            s[k++] = p0;
            s[k++] = new DrawVertex(Vector2.Transform(points[i], m), Uv(points[i]), color);
            s[k++] = new DrawVertex(Vector2.Transform(points[i + 1], m), Uv(points[i + 1]), color);
        }
    }

    public void AddCircle(in Matrix3x2 m, Vector2 center, Vector2 radii, Color color, int segments = 0)
    {
        int n = segments > 2 ? segments : Segments(Math.Max(radii.X, radii.Y));
        Span<Vector2> pts = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        AddConvex(m, pts, color);
    }

    /// <summary>A ring between two radii (an outline circle), or a part of one from <paramref name="startDeg"/> over <paramref name="sweepDeg"/>.</summary>
    public void AddRing(in Matrix3x2 m, Vector2 center, float inner, float outer, Color color, float startDeg = 0, float sweepDeg = 360)
    {
        int n = Math.Max(3, (int)(Segments(outer) * Math.Abs(sweepDeg) / 360f));
        var s = Reserve(null, n * 6);
        int k = 0;
        float a0 = startDeg * MathF.PI / 180f, step = sweepDeg * MathF.PI / 180f / n;
        for (int i = 0; i < n; i++)
        {
            float a = a0 + i * step, b = a + step;
            var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
            var p0 = Vector2.Transform(center + da * inner, m);
            var p1 = Vector2.Transform(center + da * outer, m);
            var p2 = Vector2.Transform(center + db * outer, m);
            var p3 = Vector2.Transform(center + db * inner, m);
            s[k++] = new DrawVertex(p0, default, color);
            s[k++] = new DrawVertex(p1, default, color);
            s[k++] = new DrawVertex(p2, default, color);
            s[k++] = new DrawVertex(p0, default, color);
            s[k++] = new DrawVertex(p2, default, color);
            s[k++] = new DrawVertex(p3, default, color);
        }
    }

    /// <summary>The outline of a rounded rectangle's corners, walked counter-clockwise.</summary>
    public static Vector2[] RoundedRectPoints(Rect r, float radius)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxRoundedRectPoints];
        return pts[..RoundedRectPoints(r, radius, pts)].ToArray();
    }

    /// <summary>Most points <see cref="RoundedRectPoints(Rect, float, Span{Vector2})"/> writes.</summary>
    public const int MaxRoundedRectPoints = 12 * 4 + 4;

    /// <summary>The outline of a rounded rectangle's corners into <paramref name="pts"/>; returns how many.</summary>
    public static int RoundedRectPoints(Rect r, float radius, Span<Vector2> pts)
    {
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.5f)
        {
            pts[0] = r.Min;
            pts[1] = new Vector2(r.XMax, r.Y);
            pts[2] = r.Max;
            pts[3] = new Vector2(r.X, r.YMax);
            return 4;
        }
        int perCorner = Math.Clamp((int)(radius / 2.5f), 3, 12);
        ReadOnlySpan<Vector2> centers =
        [
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        ];
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + i * (MathF.PI / 2) / perCorner;
                pts[k++] = centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return k;
    }

    /// <summary>A rounded rectangle, flat or graded from bottom to top colour.</summary>
    public void AddRoundedRect(in Matrix3x2 m, Rect r, float radius, Color bottom, Color top)
    {
        Span<Vector2> all = stackalloc Vector2[MaxRoundedRectPoints];
        var pts = all[..RoundedRectPoints(r, radius, all)];
        var s = Reserve(null, pts.Length * 3);
        var c = r.Center;
        var pc = Vector2.Transform(c, m);
        var cc = Color.Lerp(bottom, top, 0.5f);
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            s[k++] = new DrawVertex(pc, default, cc);
            s[k++] = new DrawVertex(Vector2.Transform(a, m), default, Color.Lerp(bottom, top, (a.Y - r.Y) / Math.Max(1e-3f, r.Height)));
            s[k++] = new DrawVertex(Vector2.Transform(b, m), default, Color.Lerp(bottom, top, (b.Y - r.Y) / Math.Max(1e-3f, r.Height)));
        }
    }

    /// <summary>A closed outline of <paramref name="width"/> just inside the given points (counter-clockwise).</summary>
    public void AddOutline(in Matrix3x2 m, ReadOnlySpan<Vector2> pts, float width, Color color)
    {
        int n = pts.Length;
        if (n < 2 || width <= 0)
            return;
        var s = Reserve(null, n * 6);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var ai = a + InwardNormal(pts, i) * width;
            var bi = b + InwardNormal(pts, (i + 1) % n) * width;
            var p0 = Vector2.Transform(a, m);
            var p1 = Vector2.Transform(b, m);
            var p2 = Vector2.Transform(bi, m);
            var p3 = Vector2.Transform(ai, m);
            s[k++] = new DrawVertex(p0, default, color);
            s[k++] = new DrawVertex(p1, default, color);
            s[k++] = new DrawVertex(p2, default, color);
            s[k++] = new DrawVertex(p0, default, color);
            s[k++] = new DrawVertex(p2, default, color);
            s[k++] = new DrawVertex(p3, default, color);
        }
    }

    private static Vector2 InwardNormal(ReadOnlySpan<Vector2> pts, int i)
    {
        int n = pts.Length;
        var prev = pts[(i - 1 + n) % n];
        var next = pts[(i + 1) % n];
        var d1 = Vector2.Normalize(pts[i] - prev + new Vector2(1e-6f, 0));
        var d2 = Vector2.Normalize(next - pts[i] + new Vector2(1e-6f, 0));
        var n1 = new Vector2(-d1.Y, d1.X);
        var n2 = new Vector2(-d2.Y, d2.X);
        var sum = n1 + n2;
        float len = sum.Length();
        if (len < 1e-4f)
            return n1;
        var dir = sum / len;
        float cos = Vector2.Dot(dir, n1);
        return dir / Math.Max(cos, 0.35f);
    }

    /// <summary>
    /// A polyline whose width and colour run from start to end along its length (joints are mitred, clamped).
    /// </summary>
    public void AddPolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> localPoints, float startWidth, float endWidth,
        Color startColor, Color endColor, bool loop = false)
    {
        int n = localPoints.Length;
        if (n < 2)
            return;
        Span<Vector2> pts = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
            pts[i] = Vector2.Transform(localPoints[i], m);
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        Span<float> along = n <= 256 ? stackalloc float[n] : new float[n];
        float total = 0;
        along[0] = 0;
        for (int i = 1; i < n; i++)
        {
            total += Vector2.Distance(pts[i - 1], pts[i]);
            along[i] = total;
        }
        int segments = loop ? n : n - 1;
        var s = Reserve(null, segments * 6);
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            float ti = total > 0 ? along[i] / total : 0;
            float tj = j == 0 ? 1 : (total > 0 ? along[j] / total : 1);
            var ni = JoinOffset(pts, i, loop);
            var nj = JoinOffset(pts, j, loop);
            float wi = (startWidth + (endWidth - startWidth) * ti) * 0.5f * scale;
            float wj = (startWidth + (endWidth - startWidth) * tj) * 0.5f * scale;
            var ci = Color.Lerp(startColor, endColor, ti);
            var cj = Color.Lerp(startColor, endColor, tj);
            var a0 = pts[i] - ni * wi;
            var a1 = pts[i] + ni * wi;
            var b0 = pts[j] - nj * wj;
            var b1 = pts[j] + nj * wj;
            s[k++] = new DrawVertex(a0, default, ci);
            s[k++] = new DrawVertex(b0, default, cj);
            s[k++] = new DrawVertex(b1, default, cj);
            s[k++] = new DrawVertex(a0, default, ci);
            s[k++] = new DrawVertex(b1, default, cj);
            s[k++] = new DrawVertex(a1, default, ci);
        }
    }

    private static Vector2 JoinOffset(ReadOnlySpan<Vector2> pts, int i, bool loop)
    {
        int n = pts.Length;
        Vector2 dirIn = Vector2.Zero, dirOut = Vector2.Zero;
        if (i > 0 || loop)
            dirIn = SafeNormalize(pts[i] - pts[(i - 1 + n) % n]);
        if (i < n - 1 || loop)
            dirOut = SafeNormalize(pts[(i + 1) % n] - pts[i]);
        if (dirIn == Vector2.Zero)
            dirIn = dirOut;
        if (dirOut == Vector2.Zero)
            dirOut = dirIn;
        var nIn = new Vector2(-dirIn.Y, dirIn.X);
        var nOut = new Vector2(-dirOut.Y, dirOut.X);
        var miter = SafeNormalize(nIn + nOut);
        if (miter == Vector2.Zero)
            return nIn;
        float cos = Vector2.Dot(miter, nIn);
        return miter / Math.Max(cos, 0.4f);
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>Indexed triangles already in screen space; <paramref name="uvs"/> may be empty for a flat fill.</summary>
    public void AddMesh(Sprite? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Color color)
    {
        int n = triangles.Length - triangles.Length % 3;
        if (n == 0)
            return;
        var s = Reserve(texture, n);
        for (int i = 0; i < n; i++)
        {
            int k = triangles[i];
            s[i] = new DrawVertex(positions[k], uvs.Length > k ? uvs[k] : default, color);
        }
    }

    /// <summary>One line of text; <paramref name="topLeft"/> in virtual pixels (y up), rotation in degrees counter-clockwise.</summary>
    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, float rotation = 0)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0)
            return;
        commands.Add(new DrawCommand(DrawCommandKind.Text, null, 0, 0, text, topLeft, fontSize, rotation, color));
    }

    /// <summary>Fills any simple polygon (convex or not), by ear clipping.</summary>
    public void AddPolygon(in Matrix3x2 m, ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3)
            return;
        var pool = System.Buffers.ArrayPool<int>.Shared;
        var buffer = pool.Rent(n);
        try
        {
            AddPolygon(m, points, color, buffer);
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    private void AddPolygon(in Matrix3x2 m, ReadOnlySpan<Vector2> points, Color color, int[] buffer)
    {
        int n = points.Length;
        var idx = new IndexRing(buffer);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        for (int i = 0; i < n; i++)
            idx.Add(area >= 0 ? i : n - 1 - i);
        int guard = n * n;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = points[idx[(i - 1 + idx.Count) % idx.Count]];
                var b = points[idx[i]];
                var c = points[idx[(i + 1) % idx.Count]];
                if (Cross(b - a, c - b) <= 0)
                    continue;
                bool inside = false;
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    var p = points[idx[j]];
                    if (p == a || p == b || p == c)
                        continue;
                    inside = InTriangle(p, a, b, c);
                }
                if (inside)
                    continue;
                AddTriangle(Vector2.Transform(a, m), Vector2.Transform(b, m), Vector2.Transform(c, m), color);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // self-intersecting: draw what is left as a fan
        }
        if (idx.Count >= 3)
        {
            var rest = idx.Count <= 256 ? stackalloc Vector2[idx.Count] : new Vector2[idx.Count];
            for (int i = 0; i < rest.Length; i++)
                rest[i] = points[idx[i]];
            AddConvex(m, rest, color);
        }
    }

    /// <summary>The polygon's remaining corners over a rented buffer, with the few list operations ear clipping needs.</summary>
    private ref struct IndexRing(int[] items)
    {
        public int Count { get; private set; }

        public readonly int this[int i] => items[i];

        public void Add(int value) => items[Count++] = value;

        public void RemoveAt(int i)
        {
            Array.Copy(items, i + 1, items, i, Count - i - 1);
            Count--;
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 12, 12, 96);
}
