using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;

namespace Halvorin.Art;

/// <summary>
/// A canvas addressed in design units (an icon is drawn in a 100 × 100 box whatever its pixel size), with the
/// house style for icons: soft shadow, gradient body, dark outline.
/// </summary>
public sealed class Sketch
{
    public Sketch(int width, int height, float designWidth = 100)
    {
        Canvas = new Canvas(width, height);
        S = width / designWidth;
    }

    public Canvas Canvas { get; }

    /// <summary>Pixels per design unit.</summary>
    public float S { get; }

    public VectorPath Px(VectorPath path) => path.Transformed(Matrix3x2.CreateScale(S));

    public void Fill(VectorPath path, Paint paint) => Canvas.Fill(Px(path), paint);

    public void Fill(VectorPath path, Color color) => Canvas.Fill(Px(path), color);

    public void Stroke(VectorPath path, float width, Color color) => Canvas.Stroke(Px(path), width * S, color);

    public void Stroke(VectorPath path, float width, Paint paint) => Canvas.Stroke(Px(path), width * S, paint);

    public void Shadow(VectorPath path, float dx, float dy, float blur, Color color) =>
        Canvas.Shadow(Px(path), new Vector2(dx, dy) * S, blur * S, color);

    public void Glow(VectorPath path, float radius, Color color) => Canvas.Glow(Px(path), radius * S, color);

    /// <summary>Fills <paramref name="path"/> only where it lies inside <paramref name="clip"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillInside(VectorPath path, VectorPath clip, Paint paint)
    {
        var mask = Canvas.Mask(Px(path));
        var clipMask = Canvas.Mask(Px(clip));
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                mask.Alpha[y * mask.Width + x] *= clipMask.At(mask.X + x, mask.Y + y);
        Canvas.Composite(mask, paint);
    }

    public void FillInside(VectorPath path, VectorPath clip, Color color) => FillInside(path, clip, Paint.Solid(color));

    public Paint Vertical(float y0, float y1, Color top, Color bottom) => Paint.Linear(0, y0 * S, 0, y1 * S, top, bottom);

    public Paint Vertical(float y0, float y1, params (float At, Color Color)[] stops) =>
        Paint.Linear(new Vector2(0, y0 * S), new Vector2(0, y1 * S), stops);

    public Paint Linear(float x0, float y0, float x1, float y1, params (float At, Color Color)[] stops) =>
        Paint.Linear(new Vector2(x0, y0) * S, new Vector2(x1, y1) * S, stops);

    public Paint Radial(float cx, float cy, float r, params (float At, Color Color)[] stops) =>
        Paint.Radial(new Vector2(cx, cy) * S, r * S, stops);

    /// <summary>
    /// The icon look: a drop shadow, the body with a top-lit gradient from <paramref name="light"/> to
    /// <paramref name="dark"/>, and an ink outline showing <paramref name="outline"/> design units outside it.
    /// </summary>
    public void Badge(VectorPath path, Color light, Color dark, float outline = 3f)
    {
        var (_, minY, _, maxY) = path.Bounds();
        Shadow(path, 0, 3.5f, 3.5f, Palette.Ink.WithAlpha(0.55f));
        Stroke(path, outline * 2, Palette.Ink);
        Fill(path, Vertical(minY, maxY, (0, light), (1, dark)));
    }

    /// <summary>A lighter sheen over the upper part of a shape, kept inside it.</summary>
    public void Sheen(VectorPath shape, float alpha = 0.35f)
    {
        var (minX, minY, maxX, maxY) = shape.Bounds();
        float cx = (minX + maxX) / 2, w = maxX - minX, h = maxY - minY;
        var blob = VectorPath.Ellipse(cx - w * 0.08f, minY + h * 0.22f, w * 0.42f, h * 0.3f);
        FillInside(blob, shape, Vertical(minY, minY + h * 0.5f, Color.White.WithAlpha(alpha), Color.White.WithAlpha(0)));
    }
}
