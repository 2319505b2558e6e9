/*
 * Draws a 64×32 sprite into a `DrawList` and checks which placements `PixelGrid.Aligned` accepts
 * as one texel per pixel. Each case gives a rectangle and a texture offset, and a second, aligned
 * sprite follows in the same list.
 */
using System.Numerics;
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Desktop;

public class PixelGridTests
{
    [Theory]
    [InlineData(10f, 20f, 64f, 32f, 0f, 0f, false, true)]      // the whole 64×32 picture on whole pixels
    [InlineData(-5f, 3f, 32f, 16f, 0.5f, 0.25f, true, true)]   // a part of it, mirrored, partly off the view
    [InlineData(10.5f, 20f, 64f, 32f, 0f, 0f, false, false)]   // between pixels
    [InlineData(10f, 20f, 70.4f, 35.2f, 0f, 0f, false, false)] // stretched
    [InlineData(10f, 20f, 32f, 16f, 0.1f, 0f, false, false)]   // starting inside a texel
    public void APictureIsPixelForPixelOnlyOnWholePixelsAndTexels(float x, float y, float width, float height, float u, float v,
        bool flip, bool aligned)
    {
        var sprite = new Sprite("p", new RgbaImage(64, 32));
        var list = new DrawList();
        // The texture part follows the rectangle's size up to the whole picture: 32×16 takes
        // 0.5×0.5, still texel for pixel, while 70.4 is capped at 1 and stretches 64 texels.
        float uWidth = MathF.Min(width, 64) / 64, vHeight = MathF.Min(height, 32) / 32;
        list.AddSprite(Matrix3x2.Identity, sprite, new Rect(x, y, width, height), Color.White, new Rect(u, v, uWidth, vHeight), flipX: flip);
        list.AddSprite(Matrix3x2.Identity, sprite, new Rect(100, 100, 64, 32), Color.White, new Rect(0, 0, 1, 1));
        Assert.Equal(aligned, PixelGrid.Aligned(list.Vertices, 64, 32));
        // Skips the first sprite's six vertices.
        Assert.True(PixelGrid.Aligned(list.Vertices[6..], 64, 32));
    }
}
