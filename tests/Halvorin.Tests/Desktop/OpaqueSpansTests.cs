using System.Numerics;
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Desktop;

public class OpaqueSpansTests
{
    /// <summary>Triangles of the given sizes (legs in pixels) and alphas, one after another.</summary>
    private static DrawVertex[] Triangles(params (float Size, float Alpha)[] triangles)
    {
        var list = new List<DrawVertex>();
        foreach (var (size, alpha) in triangles)
        {
            var color = Color.White.WithAlpha(alpha);
            list.Add(new DrawVertex(Vector2.Zero, default, color));
            list.Add(new DrawVertex(new Vector2(size, 0), default, color));
            list.Add(new DrawVertex(new Vector2(0, size), default, color));
        }
        return list.ToArray();
    }

    [Theory]
    // A big opaque stretch between translucent ones gets its own unblended draw.
    [InlineData(new float[] { 0.5f, 1, 1, 0.5f }, new float[] { 10, 100, 100, 10 }, "0:3:B 3:6:O 9:3:B")]
    // Alpha that the byte packing rounds to 255 is full.
    [InlineData(new float[] { 0.999f, 1 }, new float[] { 100, 100 }, "0:6:O")]
    [InlineData(new float[] { 0.997f, 1 }, new float[] { 100, 100 }, "0:3:B 3:3:O")]
    // Opaque stretches too small to pay for a draw stay in the blended one around them.
    [InlineData(new float[] { 0.5f, 1, 0.5f }, new float[] { 10, 20, 10 }, "0:9:B")]
    [InlineData(new float[] { 1, 1 }, new float[] { 20, 20 }, "0:6:B")]
    public void OpaqueStretchesAreSplitOutWhenLargeEnough(float[] alphas, float[] sizes, string expected)
    {
        var vertices = Triangles(alphas.Zip(sizes, (a, s) => (s, a)).ToArray());
        var spans = new List<(int Start, int Count, bool Blend)>();
        OpaqueSpans.Split(vertices, 0, vertices.Length, spans);
        Assert.Equal(expected, string.Join(' ', spans.Select(s => $"{s.Start}:{s.Count}:{(s.Blend ? 'B' : 'O')}")));
    }

    [Fact]
    public void ASliceKeepsItsOwnPlaceInTheList()
    {
        var vertices = Triangles((100, 0.5f), (100, 1), (100, 1));
        var spans = new List<(int Start, int Count, bool Blend)>();
        OpaqueSpans.Split(vertices, 3, 6, spans);
        Assert.Equal([(3, 6, false)], spans);
    }
}
