using System.Numerics;
using Halvorin.Engine;
using SkiaSharp;

namespace Halvorin.Art;

/// <summary>
/// The Skia side of a <see cref="Canvas"/>: a raster surface over the canvas's own premultiplied float pixels, so
/// shapes drawn here and the managed steps (masks, grain, drawing canvases together, the final bytes) share one
/// picture. No colour space is set, so blending happens on the numbers as they stand, as in our own rasteriser.
/// </summary>
internal sealed class SkiaPainter : IDisposable
{
    // As in the managed compositing: shapes covering more pixels than this are drawn on all cores.
    private const int ParallelArea = 150_000;

    private readonly IntPtr pixels;
    private readonly int width, height, top;
    private readonly SKSurface surface;
    private SKSurface[]? bands;
    private int bandRows;

    public SkiaPainter(IntPtr pixels, int width, int height, int top)
    {
        this.pixels = pixels;
        this.width = width;
        this.height = height;
        this.top = top;
        surface = Open(pixels, width, height, top);
    }

    // Shapes and paints keep the whole picture's coordinates when the surface holds a band of it.
    private static SKSurface Open(IntPtr pixels, int width, int rows, int top)
    {
        var info = new SKImageInfo(width, rows, SKColorType.RgbaF32, SKAlphaType.Premul);
        var s = SKSurface.Create(info, pixels, width * 16)
            ?? throw new InvalidOperationException("Skia could not open a float surface over the canvas.");
        s.Canvas.Translate(0, -top);
        return s;
    }

    /// <summary>
    /// Draws on the whole surface, or, for a large shape, on bands of rows in parallel: each band is its own surface
    /// over its rows of the same pixels, so the threads never touch the same memory.
    /// </summary>
    private void Draw(SKPath path, SKPaint paint, float margin)
    {
        var b = path.Bounds;
        float y0 = MathF.Max(top, b.Top - margin), y1 = MathF.Min(top + height, b.Bottom + margin);
        float x0 = MathF.Max(0, b.Left - margin), x1 = MathF.Min(width, b.Right + margin);
        if ((x1 - x0) * (y1 - y0) < ParallelArea)
        {
            surface.Canvas.DrawPath(path, paint);
            return;
        }
        var all = Bands();
        int first = Math.Max(0, (int)(y0 - top) / bandRows), last = Math.Min(all.Length - 1, (int)(y1 - top) / bandRows);
        Parallel.For(first, last + 1, i => all[i].Canvas.DrawPath(path, paint));
    }

    private SKSurface[] Bands()
    {
        if (bands != null)
            return bands;
        bandRows = Math.Max(16, (height + Environment.ProcessorCount - 1) / Environment.ProcessorCount);
        int count = (height + bandRows - 1) / bandRows;
        var made = new SKSurface[count];
        for (int i = 0; i < count; i++)
        {
            int rows = Math.Min(bandRows, height - i * bandRows);
            made[i] = Open(pixels + i * bandRows * width * 16, width, rows, top + i * bandRows);
        }
        return bands = made;
    }

    public void Fill(VectorPath path, Paint paint)
    {
        using var p = Brush(paint);
        using var sk = ToPath(path);
        Draw(sk, p, 1);
    }

    public void Stroke(VectorPath path, float lineWidth, Paint paint)
    {
        using var p = Brush(paint);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = lineWidth;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        using var sk = ToPath(path, dotsForPoints: true);
        Draw(sk, p, lineWidth / 2 + 1);
    }

    /// <summary>The silhouette blurred by the same amount as the managed three-box blur of <paramref name="blur"/>.</summary>
    public void Shadow(VectorPath path, Vector2 offset, float blur, Color color)
    {
        using var p = Brush(Paint.Solid(color));
        if (blur > 0.5f)
        {
            int box = Math.Max(1, (int)MathF.Round(blur / 1.7f));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Sqrt(box * (box + 1f)));
        }
        using var sk = ToPath(path, offset: offset);
        Draw(sk, p, blur * 3 + 1);
    }

    public void Flood(Paint paint)
    {
        using var p = Brush(paint);
        if (width * height < ParallelArea)
            surface.Canvas.DrawPaint(p);
        else
        {
            var all = Bands();
            Parallel.For(0, all.Length, i => all[i].Canvas.DrawPaint(p));
        }
    }

    /// <summary>Whether a paint has a Skia form (our own paint kinds all do).</summary>
    public static bool Handles(Paint paint) => paint is SolidPaint or LinearGradient or RadialGradient;

    private static SKPaint Brush(Paint paint)
    {
        var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.SrcOver };
        switch (paint)
        {
            case SolidPaint solid:
                p.ColorF = ToSk(solid.Color);
                break;
            case LinearGradient linear:
                {
                    var (colors, stops) = Stops(linear.Stops);
                    p.Shader = SKShader.CreateLinearGradient(new SKPoint(linear.From.X, linear.From.Y), new SKPoint(linear.To.X, linear.To.Y),
                        colors, null, stops, SKShaderTileMode.Clamp);
                    break;
                }
            case RadialGradient radial:
                {
                    var (colors, stops) = Stops(radial.Stops);
                    // A unit circle stretched to the ellipse's radii and moved to its centre.
                    var local = SKMatrix.CreateScaleTranslation(MathF.Max(radial.RadiusX, 1e-3f), MathF.Max(radial.RadiusY, 1e-3f), radial.Centre.X, radial.Centre.Y);
                    p.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, colors, null, stops, SKShaderTileMode.Clamp, local);
                    break;
                }
            default:
                p.Dispose();
                throw new ArgumentException($"No Skia form for {paint.GetType().Name}.", nameof(paint));
        }
        return p;
    }

    private static (SKColorF[] Colors, float[] Stops) Stops((float At, Color Color)[] stops)
    {
        var sorted = stops.OrderBy(s => s.At).ToArray();
        return (sorted.Select(s => ToSk(s.Color)).ToArray(), sorted.Select(s => Math.Clamp(s.At, 0, 1)).ToArray());
    }

    private static SKColorF ToSk(Color c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));

    // Every contour as its own polygon, winding fill (holes are contours running the other way).
    private static SKPath ToPath(VectorPath path, bool dotsForPoints = false, Vector2 offset = default)
    {
        using var sk = new SKPathBuilder { FillType = SKPathFillType.Winding };
        for (int c = 0; c < path.Contours.Count; c++)
        {
            var pts = path.Contours[c];
            if (pts.Count == 0)
                continue;
            sk.MoveTo(pts[0].X + offset.X, pts[0].Y + offset.Y);
            if (pts.Count == 1 && dotsForPoints)
                sk.LineTo(pts[0].X + offset.X, pts[0].Y + offset.Y);
            for (int i = 1; i < pts.Count; i++)
                sk.LineTo(pts[i].X + offset.X, pts[i].Y + offset.Y);
            if (path.IsClosed(c))
                sk.Close();
        }
        return sk.Detach();
    }

    public void Dispose()
    {
        surface.Dispose();
        foreach (var band in bands ?? [])
            band.Dispose();
    }
}
