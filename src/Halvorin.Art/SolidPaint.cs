/*
 * A paint of one colour, premultiplied once at construction and returned unchanged for every
 * pixel.
 */
using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Art;

public sealed class SolidPaint(Color color) : Paint
{
    private readonly Vector4 premultiplied = Premultiply(color);

    public Color Color { get; } = color;

    public override Vector4 At(int x, int y) => premultiplied;
}
