/*
 * Turns the skeleton's slots into draw list meshes, one attachment at a time in slot order, so
 * later slots land on top. Vertices are computed into a shared scratch buffer and moved by the
 * context matrix here, so what reaches the list is already transformed. Regions draw with a
 * sprite; other attachments draw untextured and may add an outline.
 */
using System.Numerics;
using Halvorin.Engine.Animation;

namespace Halvorin.Engine.Rendering;

/// <summary>Draws a posed skeleton: every slot's attachment in draw order, tinted by slot and body colour.</summary>
public static class SkeletonDrawing
{
    /// <summary>
    /// One buffer per thread, so emitting on two threads cannot mix vertices. Its contents last
    /// only until the next slot overwrites them.
    /// </summary>
    [ThreadStatic]
    private static Vector2[]? scratch;

    public static void Emit(SkeletonRenderer renderer, DrawList list, in DrawContext context)
    {
        var skeleton = renderer.Skeleton;
        if (skeleton == null)
            return;
        var m = context.Matrix;
        foreach (var slot in skeleton.Slots)
        {
            var attachment = slot.Attachment;
            if (attachment == null || attachment.Vertices.Length == 0)
                continue;
            var color = attachment.Color * slot.Color * renderer.Color;
            color = color.WithAlpha(color.A * context.Alpha);
            if (color.A <= 0.002f)
                continue;
            int n = attachment.Vertices.Length;
            // Grows only: after a 100-vertex attachment, a 40-vertex one reuses the same array
            // through a 40-long span.
            if (scratch == null || scratch.Length < n)
                scratch = new Vector2[Math.Max(n, 64)];
            var points = scratch.AsSpan(0, n);
            attachment.ComputeWorldVertices(slot.Bone, points);
            for (int i = 0; i < n; i++)
                points[i] = Vector2.Transform(points[i], m);
            if (attachment is RegionAttachment region)
            {
                var sprite = SpriteLibrary.Get(region.Sprite);
                if (sprite != null)
                    list.AddMesh(sprite, points, RegionAttachment.Uvs, attachment.Triangles, color);
                continue;
            }
            list.AddMesh(null, points, default, attachment.Triangles, color);
            if (attachment is ShapeAttachment { Outline: { } outline, OutlineWidth: > 0 } shape)
            {
                var oc = outline * renderer.Color;
                // The loop is already transformed, so the width must be scaled by hand: the root
                // of the area scale, 2 for a 2 by 2 matrix and also for 4 by 1.
                float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
                // Flipped skeletons wind the other way: an outline must still fall inside the shape.
                var loop = points.ToArray();
                // Reverses a copy, leaving the points in the order the triangle indices expect.
                if (SignedArea(loop) < 0)
                    Array.Reverse(loop);
                list.AddOutline(Matrix3x2.Identity, loop, shape.OutlineWidth * scale, oc.WithAlpha(oc.A * context.Alpha));
            }
        }
    }

    /// <summary>
    /// Shoelace sum, twice the area; only its sign matters, positive for counterclockwise with y
    /// up.
    /// </summary>
    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a;
    }
}
