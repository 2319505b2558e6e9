using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>Vector shapes (polygons, ellipses, capsules), each in its own colour, drawn in order.</summary>
public sealed class ShapeAttachment : Attachment
{
    public ShapeAttachment(string name, IReadOnlyList<ShapePart> parts)
        : this(name, parts, Build(parts))
    {
    }

    private ShapeAttachment(string name, IReadOnlyList<ShapePart> parts, (Vector2[] V, int[] T, Color[] C) mesh)
        : base(name, mesh.V, mesh.T, mesh.C) => Parts = parts;

    public IReadOnlyList<ShapePart> Parts { get; }

    // Coarser copies by scale: index k serves 2^(k/2) to 2^((k+1)/2) pixels per unit. Made on first use, on the
    // drawing thread.
    private ShapeAttachment?[]? coarser;

    /// <summary>Below this many pixels per unit a shape is drawn from a coarser copy.</summary>
    public const float FullDetailScale = 512;

    /// <summary>
    /// Below <see cref="FullDetailScale"/> pixels per unit: a copy whose outlines keep only the points that move the
    /// edge by more than half a pixel, and without the parts smaller than a quarter of a pixel in area. Round caps
    /// and ellipses of a small fighter need a handful of points, not twenty.
    /// </summary>
    public override Attachment ForScale(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit < FullDetailScale) || pixelsPerUnit < 1)
            return this;
        int k = Math.Clamp((int)MathF.Floor(2 * MathF.Log2(pixelsPerUnit)), 0, 17);
        coarser ??= new ShapeAttachment?[18];
        return coarser[k] ??= Coarse(MathF.Pow(2, (k + 1) / 2f));
    }

    /// <param name="pixelsPerUnit">The largest scale the copy serves.</param>
    private ShapeAttachment Coarse(float pixelsPerUnit)
    {
        float tolerance = 0.5f / pixelsPerUnit;
        float smallest = 0.25f / (pixelsPerUnit * pixelsPerUnit);
        var parts = new List<ShapePart>(Parts.Count);
        foreach (var part in Parts)
        {
            if (Area(part.Outline) < smallest)
                continue;
            var outline = Simplify(part.Outline, tolerance);
            if (outline.Length >= 3)
                parts.Add(part with { Outline = outline });
        }
        return new ShapeAttachment(Name, parts) { Outline = Outline, OutlineWidth = OutlineWidth };
    }

    private static float Area(Vector2[] outline)
    {
        float twice = 0;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            twice += outline[j].X * outline[i].Y - outline[i].X * outline[j].Y;
        return MathF.Abs(twice) / 2;
    }

    /// <summary>The closed outline with the points dropped that lie within <paramref name="tolerance"/> of the line
    /// through their kept neighbours (Douglas-Peucker, split at the point farthest from the first).</summary>
    internal static Vector2[] Simplify(Vector2[] outline, float tolerance)
    {
        int n = outline.Length;
        if (n <= 4)
            return outline;
        int far = 0;
        float best = -1;
        for (int i = 1; i < n; i++)
        {
            float d = Vector2.DistanceSquared(outline[0], outline[i]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        Mark(outline, 0, far, tolerance, keep);
        Mark(outline, far, n, tolerance, keep);
        var kept = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            if (keep[i])
                kept.Add(outline[i]);
        }
        return kept.Count >= 3 ? kept.ToArray() : outline;
    }

    // Keeps the farthest point between from and to (to may be n: the first point again) while it is out of tolerance.
    private static void Mark(Vector2[] outline, int from, int to, float tolerance, bool[] keep)
    {
        if (to - from < 2)
            return;
        var a = outline[from];
        var b = outline[to % outline.Length];
        var ab = b - a;
        float length = ab.Length();
        int far = -1;
        float best = tolerance;
        for (int i = from + 1; i < to; i++)
        {
            var ap = outline[i] - a;
            float d = length < 1e-9f ? ap.Length() : MathF.Abs(ab.X * ap.Y - ab.Y * ap.X) / length;
            if (d > best)
            {
                best = d;
                far = i;
            }
        }
        if (far < 0)
            return;
        keep[far] = true;
        Mark(outline, from, far, tolerance, keep);
        Mark(outline, far, to, tolerance, keep);
    }

    /// <summary>Outline colour drawn around the shape; none for the fighters' flat silhouettes.</summary>
    public Color? Outline { get; init; }

    public float OutlineWidth { get; init; }

    private static (Vector2[], int[], Color[]) Build(IReadOnlyList<ShapePart> parts)
    {
        var vertices = new List<Vector2>();
        var triangles = new List<int>();
        var colors = new List<Color>();
        foreach (var part in parts)
        {
            int start = vertices.Count;
            vertices.AddRange(part.Outline);
            var tris = Triangulation.Triangulate(part.Outline);
            foreach (var i in tris)
                triangles.Add(start + i);
            for (int t = 0; t < tris.Length / 3; t++)
                colors.Add(part.Color);
        }
        return (vertices.ToArray(), triangles.ToArray(), colors.ToArray());
    }

    public static Vector2[] Ellipse(Vector2 centre, float radiusX, float radiusY, float rotationDegrees, int segments = 20)
    {
        var points = new Vector2[segments];
        float r = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float x = MathF.Cos(a) * radiusX, y = MathF.Sin(a) * radiusY;
            points[i] = centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        return points;
    }

    /// <summary>A stadium from <paramref name="from"/> to <paramref name="to"/>; the radius may taper.</summary>
    public static Vector2[] Capsule(Vector2 from, Vector2 to, float radiusFrom, float radiusTo, int segmentsPerCap = 8)
    {
        var axis = to - from;
        float angle = axis.LengthSquared() < 1e-12f ? 0 : MathF.Atan2(axis.Y, axis.X);
        var points = new List<Vector2>(segmentsPerCap * 2 + 2);
        for (int i = 0; i <= segmentsPerCap; i++)
        {
            float a = angle - MathF.PI / 2 + MathF.PI * i / segmentsPerCap;
            points.Add(to + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radiusTo);
        }
        for (int i = 0; i <= segmentsPerCap; i++)
        {
            float a = angle + MathF.PI / 2 + MathF.PI * i / segmentsPerCap;
            points.Add(from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radiusFrom);
        }
        return points.ToArray();
    }
}
