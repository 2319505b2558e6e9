/*
 * Supplies a paint colour for each pixel from a ramp prepared in the constructor, so At only has
 * to scale an offset, take its length and look up the ramp.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;

namespace Halvorin.Art;

/// <summary>Colour by elliptical distance from the centre: t = 0 at the centre, 1 at the radius and beyond.</summary>
public sealed class RadialGradient : Paint
{
    private readonly Vector2 centre;
    private readonly Vector2 invRadius;
    private readonly Vector4[] ramp;

    public RadialGradient(Vector2 centre, float radiusX, float radiusY, (float At, Color Color)[] stops)
    {
        this.centre = centre;
        RadiusX = radiusX;
        RadiusY = radiusY;
        Stops = stops;
        // The floor of 0.001 keeps a zero or negative radius from dividing by zero or flipping
        // sign.
        invRadius = new Vector2(1 / MathF.Max(radiusX, 1e-3f), 1 / MathF.Max(radiusY, 1e-3f));
        ramp = Ramp(stops);
    }

    public Vector2 Centre => centre;
    public float RadiusX { get; }
    public float RadiusY { get; }
    public (float At, Color Color)[] Stops { get; }

    /// <summary>
    /// Measures from the pixel's centre, hence the 0.5. With centre (8, 8) and radius 7.5, pixel
    /// (8, 8) gets t = 0.707 / 7.5, about 0.094.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(int x, int y) => Sample(ramp, ((new Vector2(x + 0.5f, y + 0.5f) - centre) * invRadius).Length());
}
