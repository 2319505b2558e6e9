/*
 * Holds a shape's coverage as a row-major float array placed at X, Y in picture coordinates, which
 * Canvas.Composite multiplies into the paint. Composite indexes Alpha directly, while At checks
 * bounds first. Blurred leaves its own mask untouched and runs a padded copy through BoxPass, rows
 * then columns.
 */
using System.Runtime.CompilerServices;
namespace Halvorin.Art;

/// <summary>Per-pixel coverage (0..1) over a rectangle of the canvas.</summary>
public sealed class CoverageMask
{
    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        // Each side is clamped separately, so -2 by -3 allocates nothing rather than 6 cells.
        Alpha = new float[Math.Max(0, width) * Math.Max(0, height)];
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float[] Alpha { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public float At(int canvasX, int canvasY)
    {
        int lx = canvasX - X, ly = canvasY - Y;
        return lx < 0 || ly < 0 || lx >= Width || ly >= Height ? 0 : Alpha[ly * Width + lx];
    }

    /// <summary>
    /// A copy grown by <paramref name="radius"/> on every side and blurred with three box passes (close to a
    /// Gaussian of sigma ≈ radius / 2), for soft shadows and glows.
    /// </summary>
    public CoverageMask Blurred(float radius)
    {
        int r = Math.Max(1, (int)MathF.Ceiling(radius));
        int pad = r * 2;
        var grown = new CoverageMask(X - pad, Y - pad, Width + pad * 2, Height + pad * 2);
        for (int y = 0; y < Height; y++)
            Array.Copy(Alpha, y * Width, grown.Alpha, (y + pad) * grown.Width + pad, Width);
        // With radius 10 the box reaches 6 cells, so three passes spread 18, within the 20 cells
        // of padding.
        int box = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[grown.Alpha.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(grown.Alpha, tmp, grown.Width, grown.Height, box, horizontal: true);
            BoxPass(tmp, grown.Alpha, grown.Width, grown.Height, box, horizontal: false);
        }
        return grown;
    }

    /// <summary>
    /// src and dst must be different arrays, since the sliding sum still subtracts source cells
    /// whose positions are already written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        int step = horizontal ? 1 : w;
        float inv = 1f / (2 * r + 1);
        for (int line = 0; line < lines; line++)
        {
            int start = horizontal ? line * w : line;
            float sum = 0;
            // Cells beyond the line count as zero while the divisor stays 2r + 1, so coverage
            // fades at the borders.
            for (int i = -r; i <= r; i++)
                if (i >= 0 && i < len)
                    sum += src[start + i * step];
            for (int i = 0; i < len; i++)
            {
                dst[start + i * step] = sum * inv;
                // With r = 1, after cell 2 the window 1..3 gains cell 4 and drops cell 1.
                int add = i + r + 1, remove = i - r;
                if (add < len)
                    sum += src[start + add * step];
                if (remove >= 0)
                    sum -= src[start + remove * step];
            }
        }
    }
}
