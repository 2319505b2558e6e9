/*
 * Checks the level-of-detail copies that ShapeAttachment.ForScale returns for a given number of
 * pixels per unit. One shape made of a limb, a head and a tiny speck is requested at several
 * scales, and the copy's triangles, parts and outlines are compared with the full shape.
 * DistanceToOutline measures how far an original point lies from the simplified outline.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Tests.Animation;

/// <summary>A small fighter's shapes are drawn from coarser copies: fewer triangles, the same outline to half a pixel.</summary>
public class ShapeDetailTests
{
    private static readonly ShapePart Limb = new(ShapePartKind.Polygon, ShapeAttachment.Capsule(Vector2.Zero, new Vector2(0.4f, 0), 0.06f, 0.05f), Color.White);
    private static readonly ShapePart Head = new(ShapePartKind.Polygon, ShapeAttachment.Ellipse(new Vector2(0.6f, 0), 0.1f, 0.12f, 10), Color.White);
    private static readonly ShapePart Speck = new(ShapePartKind.Polygon, ShapeAttachment.Ellipse(new Vector2(0.2f, 0.2f), 0.002f, 0.002f, 0), Color.Black);

    [Theory]
    [InlineData(20f, true, 2)]
    [InlineData(70f, true, 2)]   // the speck is a tenth of a pixel: gone
    [InlineData(150f, false, 3)] // a third of a pixel and more: kept
    [InlineData(400f, false, 3)]
    public void ACoarseCopyHasFewerTrianglesAndKeepsTheOutlineWithinHalfAPixel(float pixelsPerUnit, bool fewer, int parts)
    {
        var shape = new ShapeAttachment("body", [Limb, Head, Speck]);
        var coarse = (ShapeAttachment)shape.ForScale(pixelsPerUnit);
        Assert.True(fewer ? coarse.Triangles.Length < shape.Triangles.Length : coarse.Triangles.Length <= shape.Triangles.Length);
        Assert.Equal(parts, coarse.Parts.Count);
        // Parts are paired by index, which works because the part that may be dropped, the speck,
        // is last in the list.
        for (int p = 0; p < parts; p++)
        {
            var kept = coarse.Parts[p].Outline;
            // Distances are in shape units, so the scale turns them into pixels: at 20 pixels per
            // unit half a pixel is 0.025 units, at 400 only 0.00125.
            foreach (var point in shape.Parts[p].Outline)
                Assert.True(DistanceToOutline(point, kept) * pixelsPerUnit <= 0.5f, $"a point moved by more than half a pixel at {pixelsPerUnit}");
        }
        // Asking again for the same scale must give the same instance, not a newly built copy.
        Assert.Same(coarse, shape.ForScale(pixelsPerUnit));
    }

    [Fact]
    public void ALargeShapeIsDrawnInFullDetail()
    {
        var shape = new ShapeAttachment("body", [Limb, Head, Speck]);
        Assert.Same(shape, shape.ForScale(ShapeAttachment.FullDetailScale));
        Assert.Same(shape, shape.ForScale(0.5f));
    }

    private static float DistanceToOutline(Vector2 p, Vector2[] outline)
    {
        float best = float.MaxValue;
        // Starting j at the last point includes the edge that closes the outline.
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var ab = outline[i] - a;
            // Clamping t keeps the nearest point on the segment. A segment of almost no length
            // uses its start point, which avoids dividing by zero.
            float t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
