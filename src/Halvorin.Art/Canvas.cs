using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>
/// A painting surface in premultiplied float RGBA (y down, top row first). Shapes are composited source-over;
/// <see cref="ToImage"/> turns the result into the straight-alpha bytes the renderer uploads. A canvas may hold only
/// a band of rows of a larger picture (<see cref="Top"/>): shapes and paints then keep the picture's coordinates.
/// </summary>
public sealed class Canvas
{
    private readonly Vector4[] pixels;
    private SkiaPainter? skia;

    /// <param name="backend">Who paints the shapes; by default the backend of the painting job (<see cref="ArtBackends.Current"/>).</param>
    public Canvas(int width, int height, int top = 0, ArtBackend? backend = null)
    {
        Top = top;
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        Backend = backend ?? ArtBackends.Current;
        // Skia writes into these pixels in place, so they must not move.
        pixels = Backend == ArtBackend.Skia ? GC.AllocateArray<Vector4>(width * height, pinned: true) : new Vector4[width * height];
    }

    public ArtBackend Backend { get; }

    // Opened on the first shape; the surface only points at the pinned pixels.
    private unsafe SkiaPainter? Skia(Paint paint)
    {
        if (Backend != ArtBackend.Skia || !SkiaPainter.Handles(paint))
            return null;
        if (skia == null)
            fixed (Vector4* p = pixels)
                skia = new SkiaPainter((IntPtr)p, Width, Height, Top);
        return skia;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture row held in this canvas's first row.</summary>
    public int Top { get; }

    /// <summary>Premultiplied pixel at canvas column x and canvas row y.</summary>
    public Vector4 PixelAt(int x, int y) => pixels[y * Width + x];

    /// <summary>Coverage of the filled path over this canvas's rows, in picture coordinates.</summary>
    public CoverageMask Mask(VectorPath path) => Rasterizer.Fill(path, Width, Top + Height, Top);

    public void Fill(VectorPath path, Paint paint)
    {
        if (Skia(paint) is { } sk)
            sk.Fill(path, paint);
        else
            Composite(Mask(path), paint);
    }

    public void Fill(VectorPath path, Color color) => Fill(path, Paint.Solid(color));

    public void Stroke(VectorPath path, float width, Paint paint)
    {
        if (Skia(paint) is { } sk)
            sk.Stroke(path, width, paint);
        else
            Composite(Rasterizer.Stroke(path, width, Width, Top + Height, Top), paint);
    }

    public void Stroke(VectorPath path, float width, Color color) => Stroke(path, width, Paint.Solid(color));

    /// <summary>A blurred copy of the shape's silhouette under it, moved by <paramref name="offset"/>.</summary>
    public void Shadow(VectorPath path, Vector2 offset, float blur, Color color)
    {
        if (Skia(Paint.Solid(color)) is { } sk)
        {
            sk.Shadow(path, offset, blur, color);
            return;
        }
        var moved = offset == Vector2.Zero ? path : path.Transformed(Matrix3x2.CreateTranslation(offset));
        var mask = Mask(moved);
        if (mask.IsEmpty)
            return;
        Composite(blur > 0.5f ? mask.Blurred(blur) : mask, Paint.Solid(color));
    }

    /// <summary>A soft halo around the shape (a shadow with no offset), for glows.</summary>
    public void Glow(VectorPath path, float radius, Color color) => Shadow(path, Vector2.Zero, radius, color);

    public void Composite(CoverageMask mask, Paint paint, float opacity = 1)
    {
        int x0 = Math.Max(0, mask.X), y0 = Math.Max(Top, mask.Y);
        int x1 = Math.Min(Width, mask.X + mask.Width), y1 = Math.Min(Top + Height, mask.Y + mask.Height);
        Rows(y0, y1, (x1 - x0) * (y1 - y0), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int mrow = (y - mask.Y) * mask.Width - mask.X, prow = (y - Top) * Width;
            for (int x = x0; x < x1; x++)
            {
                float cov = mask.Alpha[mrow + x] * opacity;
                if (cov <= 0.0005f)
                    continue;
                var src = paint.At(x, y) * cov;
                ref var dst = ref pixels[prow + x];
                dst = src + dst * (1 - src.W);
            }
        });
    }

    // Large areas are split by rows over the cores; small shapes stay on the calling thread.
    private static void Rows(int y0, int y1, int area, Action<int> row)
    {
        if (area < 150_000)
        {
            for (int y = y0; y < y1; y++)
                row(y);
            return;
        }
        Parallel.For(y0, y1, row);
    }

    /// <summary>Fills the whole canvas with a paint.</summary>
    public void Flood(Paint paint)
    {
        if (Skia(paint) is { } sk)
            sk.Flood(paint);
        else
            FloodRows(paint);
    }

    private void FloodRows(Paint paint) => Rows(0, Height, Width * Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
    {
        for (int x = 0; x < Width; x++)
        {
            var src = paint.At(x, y + Top);
            ref var dst = ref pixels[y * Width + x];
            dst = src + dst * (1 - src.W);
        }
    });

    /// <summary>Draws a band of the same picture in its place.</summary>
    public void Draw(Canvas band) => Draw(band, 0, band.Top - Top);

    /// <summary>Draws another canvas on this one with its top-left corner at canvas column x, row y.</summary>
    public void Draw(Canvas other, int x, int y, float opacity = 1) => Rows(0, other.Height, other.Width * other.Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (sy) =>
    {
        int dy = y + sy;
        if (dy < 0 || dy >= Height)
            return;
        for (int sx = 0; sx < other.Width; sx++)
        {
            int dx = x + sx;
            if (dx < 0 || dx >= Width)
                continue;
            var src = other.pixels[sy * other.Width + sx] * opacity;
            ref var dst = ref pixels[dy * Width + dx];
            dst = src + dst * (1 - src.W);
        }
    });

    /// <summary>Draws straight-alpha pixels (a finished sprite) with their top-left corner at (x, y).</summary>
    public void Draw(RgbaImage image, int x, int y)
    {
        var bytes = image.Pixels;
        for (int sy = 0; sy < image.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= Height)
                continue;
            for (int sx = 0; sx < image.Width; sx++)
            {
                int dx = x + sx, o = (sy * image.Width + sx) * 4;
                if (dx < 0 || dx >= Width || bytes[o + 3] == 0)
                    continue;
                float a = bytes[o + 3] / 255f;
                var src = new Vector4(bytes[o] / 255f * a, bytes[o + 1] / 255f * a, bytes[o + 2] / 255f * a, a);
                ref var dst = ref pixels[dy * Width + dx];
                dst = src + dst * (1 - a);
            }
        }
    }

    /// <summary>Fine luminance noise over painted pixels, so large gradients read as painted rather than flat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Grain(float amount, int seed)
    {
        uint state = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < pixels.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float n = ((state & 0xFFFF) / 65535f - 0.5f) * amount;
            ref var p = ref pixels[i];
            if (p.W <= 0)
                continue;
            float k = n * p.W;
            p = new Vector4(Math.Clamp(p.X + k, 0, p.W), Math.Clamp(p.Y + k, 0, p.W), Math.Clamp(p.Z + k, 0, p.W), p.W);
        }
    }

    public RgbaImage ToImage() => ToImage(0, 0, Width, Height);

    public RgbaImage ToImage(int top, int rows) => ToImage(0, top, Width, rows);

    /// <summary>A rectangle of the canvas as straight-alpha bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RgbaImage ToImage(int left, int top, int columns, int rows)
    {
        if (left < 0 || top < 0 || left + columns > Width || top + rows > Height)
            throw new ArgumentOutOfRangeException(nameof(left), "The rectangle must lie inside the canvas.");
        var image = new RgbaImage(columns, rows);
        var bytes = image.Pixels;
        for (int i = 0; i < columns * rows; i++)
        {
            var p = pixels[(top + i / columns) * Width + left + i % columns];
            float a = Math.Clamp(p.W, 0, 1);
            int o = i * 4;
            if (a <= 0)
                continue;
            float inv = 1 / a;
            bytes[o] = To8(p.X * inv);
            bytes[o + 1] = To8(p.Y * inv);
            bytes[o + 2] = To8(p.Z * inv);
            bytes[o + 3] = To8(a);
        }
        BleedIntoClear(image);
        return image;
    }

    // Fully clear pixels take the colour of their painted neighbours (alpha stays 0), so bilinear filtering at a
    // shape's edge mixes with the shape's own colour instead of black.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedIntoClear(RgbaImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++)
            filled[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    Add(x - 1, y);
                    Add(x + 1, y);
                    Add(x, y - 1);
                    Add(x, y + 1);
                    if (n == 0)
                        continue;
                    px[i * 4] = (byte)(r / n);
                    px[i * 4 + 1] = (byte)(g / n);
                    px[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);

                    void Add(int nx, int ny)
                    {
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || !filled[ny * w + nx])
                            return;
                        int o = (ny * w + nx) * 4;
                        r += px[o];
                        g += px[o + 1];
                        b += px[o + 2];
                        n++;
                    }
                }
            foreach (int i in next)
                filled[i] = true;
        }
    }

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
}
