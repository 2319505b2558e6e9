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
