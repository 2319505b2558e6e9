/*
 * Turns a pixel into a position along a line with one dot product and looks the colour up in a
 * ramp built once by the constructor.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;

namespace Halvorin.Art;

/// <summary>Colour along the line from <c>from</c> (t = 0) to <c>to</c> (t = 1), clamped beyond the ends.</summary>
public sealed class LinearGradient : Paint
{
    private readonly Vector2 from;
    private readonly Vector2 axis;
    private readonly Vector4[] ramp;

    public LinearGradient(Vector2 from, Vector2 to, (float At, Color Color)[] stops)
    {
        this.from = from;
        To = to;
        Stops = stops;
        var d = to - from;
        float len2 = d.LengthSquared();
        // Dividing by the squared length makes the dot product 0 at from and 1 at to: for (0, 0)
        // to (10, 0), pixel x = 4 gives 4.5 × 0.1 = 0.45. Coinciding ends give t = 0 everywhere.
        axis = len2 > 1e-9f ? d / len2 : Vector2.Zero;
        ramp = Ramp(stops);
    }

    public Vector2 From => from;
    public Vector2 To { get; }
    public (float At, Color Color)[] Stops { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(int x, int y) => Sample(ramp, Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f) - from, axis));
}
