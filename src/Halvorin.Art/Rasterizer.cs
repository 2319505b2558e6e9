/*
 * Turns vector paths into masks of per-pixel coverage from 0 to 1, limited to a clip area. Fill
 * sends each contour edge through Line, which records changes in coverage in a buffer, and then
 * sums that buffer along each row. Stroke skips the buffer: Segment measures each pixel's distance
 * to a line piece and writes straight into the mask. The methods share no state, so separate calls
 * don't affect each other.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halvorin.Art;

/// <summary>
/// Exact-area anti-aliased coverage: every edge adds its signed area to an accumulation row, a running sum per row
/// gives the coverage. Overlapping contours of the same direction merge (non-zero), opposite ones cut holes.
/// </summary>
public static class Rasterizer
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>Coverage of the filled path over columns [0, clipWidth) and rows [clipTop, clipBottom).</summary>
    public static CoverageMask Fill(VectorPath path, int clipWidth, int clipBottom, int clipTop = 0)
    {
        var (minX, minY, maxX, maxY) = path.Bounds();
        // Inverted bounds mean there is nothing to draw, and the answer is an empty mask.
        if (minX > maxX)
            return new CoverageMask(0, 0, 0, 0);
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(clipTop, (int)MathF.Floor(minY));
        int x1 = Math.Min(clipWidth, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(clipBottom, (int)MathF.Ceiling(maxY) + 1);
        if (x1 <= x0 || y1 <= y0)
            return new CoverageMask(0, 0, 0, 0);
        // Line can write two cells past the last column: an edge clamped to x = w touches cells w
        // and w + 1. Without the spare cells it would spill into the next row.
        int w = x1 - x0, h = y1 - y0, stride = w + 2;
        var acc = new float[stride * h];
        var offset = new Vector2(x0, y0);
        for (int c = 0; c < path.Contours.Count; c++)
        {
            var pts = path.Contours[c];
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i] - offset;
                // The modulo joins the last point to the first, so an open contour is filled as if
                // closed.
                var b = pts[(i + 1) % pts.Count] - offset;
                Line(acc, stride, w, h, a, b);
            }
        }
        var mask = new CoverageMask(x0, y0, w, h);
        for (int y = 0; y < h; y++)
        {
            float sum = 0;
            int row = y * stride, outRow = y * w;
            for (int x = 0; x < w; x++)
            {
                sum += acc[row + x];
                // The sign only tells the contour's direction, so it is dropped. Two overlapping
                // contours of one direction sum to 2 and are capped at 1; opposite ones sum to 0
                // and leave a hole.
                float v = MathF.Abs(sum);
                mask.Alpha[outRow + x] = v > 1 ? 1 : v;
            }
        }
        return mask;
    }

    /// <summary>Coverage of a stroke of <paramref name="width"/> along every contour, with round joins and caps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Stroke(VectorPath path, float width, int clipWidth, int clipBottom, int clipTop = 0)
    {
        var (minX, minY, maxX, maxY) = path.Bounds();
        float hw = width / 2;
        if (minX > maxX)
            return new CoverageMask(0, 0, 0, 0);
        // Coverage reaches half a pixel beyond the half-width, so the box is widened by more than
        // that before clipping.
        int x0 = Math.Max(0, (int)MathF.Floor(minX - hw - 1)), y0 = Math.Max(clipTop, (int)MathF.Floor(minY - hw - 1));
        int x1 = Math.Min(clipWidth, (int)MathF.Ceiling(maxX + hw + 2)), y1 = Math.Min(clipBottom, (int)MathF.Ceiling(maxY + hw + 2));
        if (x1 <= x0 || y1 <= y0)
            return new CoverageMask(0, 0, 0, 0);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        for (int c = 0; c < path.Contours.Count; c++)
        {
            var pts = path.Contours[c];
            // A closed contour has one more segment, from its last point back to the first.
            int segments = path.IsClosed(c) ? pts.Count : pts.Count - 1;
            // An open contour of one point has no segments, so it is drawn here as a round dot.
            if (pts.Count == 1)
                Segment(mask, pts[0], pts[0], hw);
            for (int i = 0; i < segments; i++)
                Segment(mask, pts[i], pts[(i + 1) % pts.Count], hw);
        }
        return mask;
    }

    // Coverage of a capsule: half-width minus the distance to the segment, over one pixel of falloff.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Segment(CoverageMask mask, Vector2 a, Vector2 b, float hw)
    {
        int sx0 = Math.Max(mask.X, (int)MathF.Floor(MathF.Min(a.X, b.X) - hw - 1));
        int sx1 = Math.Min(mask.X + mask.Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + hw + 1));
        int sy0 = Math.Max(mask.Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - hw - 1));
        int sy1 = Math.Min(mask.Y + mask.Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + hw + 1));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // For a segment of almost no length, 0 pins t to the start point, giving a disc instead of
        // a division by zero.
        float inv = len2 > 1e-9f ? 1 / len2 : 0;
        for (int y = sy0; y < sy1; y++)
        {
            // mask.X is already taken off, so the inner loop can index with the absolute x.
            int row = (y - mask.Y) * mask.Width - mask.X;
            float py = y + 0.5f;
            for (int x = sx0; x < sx1; x++)
            {
                var ap = new Vector2(x + 0.5f - a.X, py - a.Y);
                // Clamping t to the segment makes pixels past an end measure to the end point,
                // which rounds caps and joins.
                float t = Math.Clamp(Vector2.Dot(ap, ab) * inv, 0, 1);
                float d = (ap - ab * t).Length();
                // With hw = 1, a pixel centre on the line gives 1.5, capped to 1; at distance 1 it
                // gives 0.5, and at 1.5 nothing.
                float cov = hw - d + 0.5f;
                if (cov <= 0)
                    continue;
                if (cov > 1)
                    cov = 1;
                // Keeps the larger value instead of adding, so segments that share a joint don't
                // thicken its soft edge.
                if (cov > mask.Alpha[row + x])
                    mask.Alpha[row + x] = cov;
            }
        }
    }

    /// <summary>
    /// Adds one edge to the buffer, in coordinates relative to the mask. Each row's share of the
    /// edge is spread so that the running sum reaches the covered area in the columns it crosses
    /// and the full d to the right of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1)
    {
        // A horizontal edge spans no height and adds nothing; leaving here also avoids dividing by
        // zero in the slope.
        if (p0.Y == p1.Y)
            return;
        float dir = 1;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            dir = -1;
        }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X, yStart = p0.Y;
        // Moves the start down to row 0 along the slope, as rows above the mask have no cells.
        if (yStart < 0)
        {
            x -= yStart * dxdy;
            yStart = 0;
        }
        float yEnd = MathF.Min(h, p1.Y);
        if (yStart >= yEnd)
            return;
        int yi0 = (int)yStart, yi1 = (int)MathF.Ceiling(yEnd);
        for (int y = yi0; y < yi1; y++)
        {
            int ls = y * stride;
            float dy = MathF.Min(y + 1, yEnd) - MathF.Max(y, yStart);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            // An edge left of the mask is pushed to column 0, so the pixels to its right still
            // count as inside; one beyond the right side lands in cell w, which Fill doesn't read.
            float xa = Math.Clamp(MathF.Min(x, xNext), 0, w), xb = Math.Clamp(MathF.Max(x, xNext), 0, w);
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // Within one column, the mean x splits the height. A vertical edge at x = 2.25
                // over a full row adds 0.75 to cell 2 and 0.25 to cell 3, so the sums run 0.75, 1.
                float xmf = 0.5f * (xa + xb) - xaFloor;
                acc[ls + xai] += d - d * xmf;
                acc[ls + xai + 1] += d * xmf;
            }
            else
            {
                // The edge crosses several columns: s is the share of d per unit of x, and a0 and
                // am are the triangles in the first and last column. From 0.5 to 2.5 with d = 1, s
                // is 0.5 and both are 0.0625; the cells get 0.0625, 0.4375, 0.4375, 0.0625, and
                // the sums run 0.0625, 0.5, 0.9375, 1.
                float s = 1 / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                float xbf = xb - xbCeil + 1;
                float am = 0.5f * s * xbf * xbf;
                acc[ls + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[ls + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - xaf);
                    acc[ls + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++)
                        acc[ls + xi] += d * s;
                    // Coverage reached in the column before the last; the cells written for this
                    // row must add up to d, or an error would smear to the row's end.
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[ls + xbi - 1] += d * (1 - a2 - am);
                }
                acc[ls + xbi] += d * am;
            }
            // Carries on from the unclamped x, so an edge that leaves the mask sideways can
            // re-enter at the right place.
            x = xNext;
        }
    }
}
