/*
 * Builds outlines as lists of points, one list per contour, with a flag for whether each is
 * closed. MoveTo starts a contour, LineTo and the curve methods extend it, and Close or Add ends
 * it, after which a curve needs a new MoveTo. These methods change the path and return it for
 * chaining, while Transformed and Reversed return a new one. The static shape methods are built
 * from the same calls and return closed paths.
 */
using System.Numerics;

namespace Halvorin.Art;

/// <summary>
/// Outlines in canvas pixels (y down). Curves are flattened into line contours as they are added, so the
/// rasteriser only ever sees polygons.
/// </summary>
public sealed class VectorPath
{
    /// <summary>
    /// Runs in step with closed: entry i of both describes the same contour, so whatever adds to
    /// one must add to the other.
    /// </summary>
    private readonly List<List<Vector2>> contours = new();
    private readonly List<bool> closed = new();
    /// <summary>
    /// The contour being extended: the same list object as the last entry of contours, or null when
    /// none is open.
    /// </summary>
    private List<Vector2>? current;

    public IReadOnlyList<List<Vector2>> Contours => contours;

    public bool IsClosed(int contour) => closed[contour];

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        current = new List<Vector2> { p };
        contours.Add(current);
        closed.Add(false);
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        // After Close or Add, a line starts a new contour at p instead of joining on to the
        // earlier one.
        if (current == null)
            return MoveTo(p);
        current.Add(p);
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public VectorPath QuadTo(Vector2 c, Vector2 p)
    {
        // Throws before anything is added when no contour is open.
        var p0 = Last;
        // The length through the control point is never shorter than the curve, so it serves as a
        // cheap upper estimate.
        int n = Segments(Vector2.Distance(p0, c) + Vector2.Distance(c, p));
        // Starts at 1 because p0 is already in the contour; at i = n, t is exactly 1 and the curve
        // ends on p.
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            current!.Add(u * u * p0 + 2 * u * t * c + t * t * p);
        }
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        var p0 = Last;
        int n = Segments(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            current!.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
        }
        return this;
    }

    public VectorPath Close()
    {
        // An open contour is the last one in the list, so ^1 is its flag. Only the flag is set,
        // the first point is not repeated, and a second Close does nothing.
        if (current != null)
            closed[^1] = true;
        current = null;
        return this;
    }

    /// <summary>Appends every contour of <paramref name="other"/>.</summary>
    public VectorPath Add(VectorPath other)
    {
        for (int i = 0; i < other.contours.Count; i++)
        {
            // Copies the points, so later changes to either path do not reach the other.
            contours.Add(new List<Vector2>(other.contours[i]));
            closed.Add(other.closed[i]);
        }
        // The last contour now comes from the other path; keeping the old one open would make
        // Close mark the wrong flag.
        current = null;
        return this;
    }

    /// <summary>
    /// Moves the points already flattened and adds none, so a curve that is enlarged a lot shows
    /// its straight pieces.
    /// </summary>
    public VectorPath Transformed(Matrix3x2 m)
    {
        var copy = new VectorPath();
        for (int i = 0; i < contours.Count; i++)
        {
            var c = new List<Vector2>(contours[i].Count);
            foreach (var p in contours[i])
                c.Add(Vector2.Transform(p, m));
            copy.contours.Add(c);
            copy.closed.Add(closed[i]);
        }
        return copy;
    }

    /// <summary>The same outline with every contour running the other way (a hole when added to a fill).</summary>
    public VectorPath Reversed()
    {
        var copy = new VectorPath();
        for (int i = 0; i < contours.Count; i++)
        {
            var c = new List<Vector2>(contours[i]);
            c.Reverse();
            copy.contours.Add(c);
            copy.closed.Add(closed[i]);
        }
        return copy;
    }

    /// <summary>
    /// Covers the points only, without any stroke width. A path with no points returns an inverted
    /// box, with each minimum at float.MaxValue and each maximum at float.MinValue.
    /// </summary>
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Needs at least one point, since the first is read unconditionally.
    /// </summary>
    public static VectorPath Polygon(params Vector2[] points)
    {
        var path = new VectorPath().MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++)
            path.LineTo(points[i]);
        return path.Close();
    }

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        // Enough sides that the polygon's area and rim stay within a fraction of a pixel of the true ellipse.
        float r = MathF.Max(MathF.Max(rx, ry), 0.2f);
        // A side of an n-gon strays from the circle by r(1 - cos(π / n)); solving for a stray of
        // 0.1 gives n. Radius 100 gives 70.2, so 71 sides, while radii up to about 20 stay at the
        // minimum of 32.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(MathF.Max(-1, 1 - 0.1f / r))), 32, 512);
        var path = new VectorPath();
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var p = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }
        return path.Close();
    }

    public static VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static VectorPath RoundedRect(float x, float y, float w, float h, float r)
    {
        // Keeps opposite corners from overlapping: a 40 by 20 rectangle asked for radius 15 gets
        // 10. A negative radius becomes 0.
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        // Handle length as a share of the radius, with which one cubic closely follows a quarter
        // circle.
        const float k = 0.5523f;
        var path = new VectorPath().MoveTo(x + r, y).LineTo(x + w - r, y);
        path.CubicTo(x + w - r + r * k, y, x + w, y + r - r * k, x + w, y + r).LineTo(x + w, y + h - r);
        path.CubicTo(x + w, y + h - r + r * k, x + w - r + r * k, y + h, x + w - r, y + h).LineTo(x + r, y + h);
        path.CubicTo(x + r - r * k, y + h, x, y + h - r + r * k, x, y + h - r).LineTo(x, y + r);
        path.CubicTo(x, y + r - r * k, x + r - r * k, y, x + r, y);
        return path.Close();
    }

    /// <summary>A regular polygon (sides ≥ 3) or, with <paramref name="innerRadius"/>, a star of that many points.</summary>
    public static VectorPath Star(float cx, float cy, int points, float outerRadius, float? innerRadius = null, float rotationDeg = -90)
    {
        var path = new VectorPath();
        // A star alternates outer and inner corners, starting with an outer one: 5 points make 10
        // corners, 36° apart.
        int n = innerRadius.HasValue ? points * 2 : points;
        for (int i = 0; i < n; i++)
        {
            float r = innerRadius.HasValue && i % 2 == 1 ? innerRadius.Value : outerRadius;
            float a = rotationDeg * MathF.PI / 180 + i * MathF.Tau / n;
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }
        return path.Close();
    }

    private Vector2 Last => current is { Count: > 0 } ? current[^1] : throw new InvalidOperationException("A curve needs a start point.");

    /// <summary>
    /// Grows with the square root of the length, so long curves get longer pieces: 100 pixels give
    /// 16, 400 give 32, and from 3600 on it stays at 96. A zero length still gives 2.
    /// </summary>
    private static int Segments(float length) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(length) * 1.6f), 2, 96);
}
