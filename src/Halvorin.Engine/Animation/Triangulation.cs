/*
 * Cuts a polygon into triangles, returned as index triples into the caller's points. Triangulate
 * first puts the indices in counter-clockwise order, then repeatedly cuts off a convex corner
 * whose triangle holds no other remaining vertex. Each cut removes one vertex, and the last three,
 * or whatever could not be cut, are closed as a fan.
 */
using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>Ear clipping for simple polygons, so shapes need not be convex.</summary>
public static class Triangulation
{
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3)
            return Array.Empty<int>();
        var order = new List<int>(n);
        // The convexity and inside tests below expect positive area, so a clockwise outline is
        // walked backwards.
        bool ccw = SignedArea(points) >= 0;
        for (int i = 0; i < n; i++)
            order.Add(ccw ? i : n - 1 - i);
        // Each cut adds one triangle and the fan adds the remaining count minus two, so n points
        // give n - 2 triangles: 5 points, 9 indices.
        var result = new List<int>((n - 2) * 3);
        int guard = n * n;
        while (order.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < order.Count; i++)
            {
                int a = order[(i + order.Count - 1) % order.Count], b = order[i], c = order[(i + 1) % order.Count];
                // Skips reflex and nearly straight corners, whose triangle would lie outside the
                // polygon or have no area.
                if (Cross(points[a], points[b], points[c]) <= 1e-9f)
                    continue;
                bool inside = false;
                foreach (int p in order)
                {
                    if (p != a && p != b && p != c && Inside(points[p], points[a], points[b], points[c]))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                    continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                order.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break;
        }
        // Whatever is left (degenerate input) is closed as a fan rather than dropped.
        for (int i = 1; i + 1 < order.Count; i++)
        {
            result.Add(order[0]);
            result.Add(order[i]);
            result.Add(order[i + 1]);
        }
        return result.ToArray();
    }

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Edges count as inside, so a vertex touching the candidate triangle also blocks the cut.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
