using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>A filled vector shape (polygon, ellipse or capsule) in one colour, optionally with a darker outline.</summary>
public sealed class ShapeAttachment : Attachment
{
    public ShapeAttachment(string name, ShapeKind kind, Vector2[] vertices, Color color, Color? outline = null, float outlineWidth = 0)
        : base(name, vertices, Triangulation.Triangulate(vertices), color)
    {
        Kind = kind;
        Outline = outline;
        OutlineWidth = outlineWidth;
    }

    public ShapeKind Kind { get; }
    public Color? Outline { get; }
    public float OutlineWidth { get; }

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
