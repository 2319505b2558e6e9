using Halvorin.Engine.Rendering;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Whether a run of quads shows its picture pixel for pixel: axis-aligned, one texel to one pixel, corners on whole
/// pixels and whole texels. Every pixel centre then falls on a texel centre, where filtering between texels picks
/// that texel alone, so sampling the nearest texel shows the same and costs a software rasteriser a quarter of the
/// reads.
/// </summary>
public static class PixelGrid
{
    // Far below what could move a sample to the next texel, far above the rounding of the list's arithmetic.
    private const float Tolerance = 1f / 256;

    public static bool Aligned(ReadOnlySpan<DrawVertex> vertices, float textureWidth, float textureHeight)
    {
        if (vertices.Length == 0 || vertices.Length % 6 != 0)
            return false;
        for (int q = 0; q < vertices.Length; q += 6)
        {
            var v = vertices.Slice(q, 6);
            // The list's quad: bottom-left, bottom-right, top-right, then bottom-left, top-right, top-left.
            if (v[0].Position != v[3].Position || v[2].Position != v[4].Position || v[0].Uv != v[3].Uv || v[2].Uv != v[4].Uv)
                return false;
            DrawVertex a = v[0], b = v[1], c = v[2], d = v[5];
            if (a.Position.Y != b.Position.Y || b.Position.X != c.Position.X || c.Position.Y != d.Position.Y || d.Position.X != a.Position.X
                || a.Uv.Y != b.Uv.Y || b.Uv.X != c.Uv.X || c.Uv.Y != d.Uv.Y || d.Uv.X != a.Uv.X)
                return false;
            if (!Whole(a.Position.X) || !Whole(a.Position.Y) || !Whole(c.Position.X) || !Whole(c.Position.Y)
                || !Whole(a.Uv.X * textureWidth) || !Whole(a.Uv.Y * textureHeight)
                || !Whole(c.Uv.X * textureWidth) || !Whole(c.Uv.Y * textureHeight))
                return false;
            // One texel a pixel, either way round (a picture may be drawn mirrored).
            if (!Near(MathF.Abs(c.Position.X - a.Position.X), MathF.Abs(c.Uv.X - a.Uv.X) * textureWidth)
                || !Near(MathF.Abs(c.Position.Y - a.Position.Y), MathF.Abs(c.Uv.Y - a.Uv.Y) * textureHeight))
                return false;
        }
        return true;
    }

    private static bool Whole(float x) => MathF.Abs(x - MathF.Round(x)) < Tolerance;

    private static bool Near(float a, float b) => MathF.Abs(a - b) < Tolerance;
}
