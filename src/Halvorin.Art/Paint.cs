/*
 * Defines the paint a shape is filled with and the colour arithmetic that gradients share. The
 * static factories choose the concrete paint, and a renderer then asks At for one colour per
 * pixel. A gradient can call Ramp once when built and Sample for each pixel, which keeps sorting
 * and stop searches out of the pixel loop.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;

namespace Halvorin.Art;

/// <summary>What a shape is filled with: a colour or a gradient, evaluated per pixel in premultiplied form.</summary>
public abstract class Paint
{
    public static Paint Solid(Color color) => new SolidPaint(color);

    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Color Color)[] stops) => new LinearGradient(from, to, stops);

    public static Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) =>
        new LinearGradient(new Vector2(x0, y0), new Vector2(x1, y1), [(0, a), (1, b)]);

    public static Paint Radial(Vector2 centre, float radius, params (float At, Color Color)[] stops) =>
        new RadialGradient(centre, radius, radius, stops);

    public static Paint Radial(Vector2 centre, float radiusX, float radiusY, params (float At, Color Color)[] stops) =>
        new RadialGradient(centre, radiusX, radiusY, stops);

    /// <summary>Premultiplied colour at the centre of pixel (x, y).</summary>
    public abstract Vector4 At(int x, int y);

    /// <summary>Colour ramp of 256 premultiplied entries, interpolated between stops in straight colour.</summary>
    protected static Vector4[] Ramp((float At, Color Color)[] stops)
    {
        if (stops.Length == 0)
            throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        // Stops may arrive in any order. The sort is stable, so stops at the same position keep
        // their given order and form a hard edge.
        var sorted = stops.OrderBy(s => s.At).ToArray();
        var ramp = new Vector4[256];
        for (int i = 0; i < 256; i++)
        {
            float t = i / 255f;
            // The first colour stands wherever t lies before the first stop, as no interval below
            // matches there.
            Color c = sorted[0].Color;
            if (t >= sorted[^1].At)
                c = sorted[^1].Color;
            else
                for (int k = 0; k < sorted.Length - 1; k++)
                    if (t >= sorted[k].At && t <= sorted[k + 1].At)
                    {
                        float span = sorted[k + 1].At - sorted[k].At;
                        // Two leading stops at the same position have a span of 0; the check
                        // avoids dividing by it and takes the earlier colour.
                        c = Color.Lerp(sorted[k].Color, sorted[k + 1].Color, span > 0 ? (t - sorted[k].At) / span : 0);
                        break;
                    }
            // Premultiplied only after mixing, so the stops blend as straight colours.
            ramp[i] = Premultiply(c);
        }
        return ramp;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected static Vector4 Sample(Vector4[] ramp, float t)
    {
        float f = Math.Clamp(t, 0, 1) * 255;
        int i = (int)f;
        // The last entry has no right neighbour, so reading ramp[i + 1] would overrun. Below it, t
        // = 0.5 gives f = 127.5, half of entry 127 and half of 128.
        if (i >= 255)
            return ramp[255];
        return Vector4.Lerp(ramp[i], ramp[i + 1], f - i);
    }

    /// <summary>
    /// Scales the colour by its alpha: (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    public static Vector4 Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
