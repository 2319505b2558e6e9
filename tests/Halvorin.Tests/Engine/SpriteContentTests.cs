using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Engine;

public class SpriteContentTests
{
    /// <summary>A 4×10 image whose rows first..last (inclusive) hold pixels of the given alpha; -1 leaves it clear.</summary>
    private static Sprite Banded(int first, int last, byte alpha = 255)
    {
        var image = new RgbaImage(4, 10);
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 4; x++)
                image.Pixels[(y * 4 + x) * 4 + 3] = first >= 0 && y >= first && y <= last ? alpha : (byte)0;
        }
        return new Sprite("band", image);
    }

    [Theory]
    [InlineData(0, 9, 255, 0, 10, true)]
    [InlineData(0, 9, 254, 0, 10, false)]
    [InlineData(4, 5, 255, 3, 7, false)]   // one clear row kept each side
    [InlineData(0, 2, 255, 0, 4, false)]
    [InlineData(8, 9, 255, 7, 10, false)]
    [InlineData(-1, -1, 255, 0, 0, false)] // nothing to draw
    public void ContentRowsAndOpacityFollowThePixels(int first, int last, byte alpha, int top, int bottom, bool opaque)
    {
        var sprite = Banded(first, last, alpha);
        Assert.Equal((top, bottom), sprite.ContentRows);
        Assert.Equal(opaque, sprite.IsOpaque);
    }

    [Theory]
    [InlineData(false, 1f, 5f)]  // rows 0..3 of 10 are the top of the picture
    [InlineData(true, -5f, -1f)] // flipped, the same rows are its bottom
    public void ASpriteDrawsOnlyItsContentRowsWhereTheyWere(bool flipY, float bottom, float top)
    {
        var world = new GameWorld();
        new GameObject("Main Camera").AddComponent<Camera>();
        var renderer = new GameObject("Layer").AddComponent<SpriteRenderer>();
        renderer.Sprite = Banded(1, 2);
        renderer.FlipY = flipY;
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var vertices = list.Vertices.ToArray();
        Assert.Equal(6, vertices.Length);
        // The camera puts world 0 at the screen's centre, 360 pixels up.
        Assert.Equal(360 + bottom, vertices.Min(v => v.Position.Y), 3);
        Assert.Equal(360 + top, vertices.Max(v => v.Position.Y), 3);
        var image = vertices.Select(v => v.Uv.Y).ToArray();
        Assert.Equal(0f, image.Min(), 3);
        Assert.Equal(0.4f, image.Max(), 3);
        // The picture's top row stays at its top edge, whichever way up it is drawn.
        var topVertex = vertices.MaxBy(v => v.Position.Y);
        Assert.Equal(flipY ? 0.4f : 0f, topVertex.Uv.Y, 3);
        Assert.Equal(new Vector2(4, 10), new Vector2(renderer.Bounds.Width, renderer.Bounds.Height));
    }
}
