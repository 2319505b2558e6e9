/*
 * Checks how a Sprite works out which parts of its picture need drawing, and that FrameDrawing
 * draws just those parts in the right place. Test pictures are built by setting alpha bytes alone,
 * since content and opacity depend on alpha. Small pictures are trimmed to ContentRows; large ones
 * are split into ContentBlocks, with the fully opaque ones first, counted by OpaqueBlockCount. The
 * drawing tests build a DrawList from a world with a camera and compare its vertices with
 * positions worked out by hand. The last test checks that these answers outlive ReleasePixels.
 */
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
            // Each pixel takes four bytes with alpha in the last. A first row of -1 fails the
            // first condition, so all alphas stay zero.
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
        // The bottom is exclusive and the spare row is cut off at the picture's edges: rows 4..5
        // give (3, 7), but rows 0..2 give (0, 4) and rows 8..9 give (7, 10).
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
        // Pixels in rows 1..2 give content rows 0 up to 4. The ten-unit picture is centred on
        // zero, so those rows span 5 down to 1, or -5 up to -1 when flipped.
        renderer.Sprite = Banded(1, 2);
        renderer.FlipY = flipY;
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var vertices = list.Vertices.ToArray();
        // One quad of two triangles.
        Assert.Equal(6, vertices.Length);
        // The camera puts world 0 at the screen's centre, 360 pixels up.
        Assert.Equal(360 + bottom, vertices.Min(v => v.Position.Y), 3);
        Assert.Equal(360 + top, vertices.Max(v => v.Position.Y), 3);
        var image = vertices.Select(v => v.Uv.Y).ToArray();
        Assert.Equal(0f, image.Min(), 3);
        // Four of the ten rows are drawn, so the texture is read from 0 to 4/10.
        Assert.Equal(0.4f, image.Max(), 3);
        // The picture's top row stays at its top edge, whichever way up it is drawn.
        var topVertex = vertices.MaxBy(v => v.Position.Y);
        Assert.Equal(flipY ? 0.4f : 0f, topVertex.Uv.Y, 3);
        // Trimming changes only what is drawn; the bounds keep the size of the whole picture.
        Assert.Equal(new Vector2(4, 10), new Vector2(renderer.Bounds.Width, renderer.Bounds.Height));
    }

    /// <summary>A 512×512 picture, clear but for a few spots (x, y, size; rows counted from the top).</summary>
    private static Sprite Spotted(params (int X, int Y, int Size)[] spots)
    {
        var image = new RgbaImage(512, 512);
        foreach (var (sx, sy, size) in spots)
        {
            for (int y = sy; y < sy + size; y++)
            {
                // The caller must keep each spot inside the picture: there is no clipping, and a
                // column past 511 would land in the next row.
                for (int x = sx; x < sx + size; x++)
                    image.Pixels[(y * 512 + x) * 4 + 3] = 40;
            }
        }
        // The off-centre pivot makes the picture's placement differ on both axes, so a mix-up of
        // sides shows in the positions.
        return new Sprite("spots", image, new Vector2(0.3f, 0.6f));
    }

    [Fact]
    public void ALargePictureIsDrawnOnlyWhereItHasContentWithAPixelToSpare()
    {
        // Two spots lie inside and two touch edges: columns 0 and 511 and rows 0 and 511 all hold
        // content, so the spare pixel has to be cut off there.
        var sprite = Spotted((20, 20, 10), (400, 300, 40), (0, 500, 12), (505, 0, 7));
        var blocks = sprite.ContentBlocks!;
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++)
            {
                // A pixel counts as near when it or one of its eight neighbours has any alpha;
                // each such pixel must lie in some block, so that filtering at a spot's rim has
                // its neighbours to read.
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++)
                {
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = nx >= 0 && ny >= 0 && nx < 512 && ny < 512 && sprite.Image.Pixels[(ny * 512 + nx) * 4 + 3] != 0;
                    }
                }
                if (near)
                    Assert.Contains(blocks, b => x >= b.X0 && x < b.X1 && y >= b.Y0 && y < b.Y1);
            }
        }
        // The spots cover 1,893 pixels and the blocks may cover less than 26,214, a tenth of the
        // picture. Without this limit one block over everything would pass the loop above.
        Assert.True(blocks.Sum(b => (b.X1 - b.X0) * (b.Y1 - b.Y0)) < 512 * 512 / 10);
        // A small picture isn't split and has null here, not an empty list.
        Assert.Null(Banded(0, 9).ContentBlocks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EachBlockLiesWhereItsPixelsLieInTheWholePicture(bool flipX, bool flipY)
    {
        var world = new GameWorld();
        new GameObject("Main Camera").AddComponent<Camera>();
        var renderer = new GameObject("Layer").AddComponent<SpriteRenderer>();
        renderer.Sprite = Spotted((20, 20, 10), (400, 300, 40));
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var vertices = list.Vertices.ToArray();
        // Every block becomes its own quad of six vertices.
        Assert.Equal(renderer.Sprite.ContentBlocks!.Count * 6, vertices.Length);
        // Where a texture point lands when the whole picture is one quad (the camera puts world 0 at 640, 360).
        var rect = renderer.LocalRect;
        foreach (var v in vertices)
        {
            // Turns texture coordinates into fractions of the rectangle from its left and bottom.
            // Texture rows count downwards while the screen's Y grows upwards, so the unflipped
            // case is the one that needs 1 - v; a horizontal flip mirrors u.
            float u = flipX ? 1 - v.Uv.X : v.Uv.X, w = flipY ? v.Uv.Y : 1 - v.Uv.Y;
            Assert.Equal(640 + rect.X + u * rect.Width, v.Position.X, 2);
            Assert.Equal(360 + rect.Y + w * rect.Height, v.Position.Y, 2);
        }
    }

    /// <summary>
    /// A 512×512 picture: a ground of opaque rows from <paramref name="groundTop"/> down, on it a few opaque trunks
    /// with a soft edge column, and clear air above.
    /// </summary>
    private static Sprite Forest(int groundTop)
    {
        var image = new RgbaImage(512, 512);
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++)
            {
                bool ground = y >= groundTop;
                int inTrunk = (x % 128) - 40; // trunks at 40..100 of each 128 columns, from row 100 down
                // Columns 41 to 98 of each 128 are solid; columns 40 and 99 get alpha 120, so each
                // trunk has pixels that must be blended right beside opaque ones.
                byte alpha = ground || (y >= 100 && inTrunk >= 1 && inTrunk < 59) ? (byte)255
                    : y >= 100 && (inTrunk == 0 || inTrunk == 59) ? (byte)120 : (byte)0;
                image.Pixels[(y * 512 + x) * 4 + 3] = alpha;
            }
        }
        return new Sprite("forest", image);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(301)] // the ground's top edge inside a slice
    public void OpaqueBlocksReadOnlyOpaquePixelsAndTheBlocksNeverOverlap(int groundTop)
    {
        var sprite = Forest(groundTop);
        var blocks = sprite.ContentBlocks!;
        int opaque = sprite.OpaqueBlockCount;
        // Both kinds must be present, or the checks below would pass without testing one of them.
        Assert.InRange(opaque, 1, blocks.Count - 1);
        var pixels = sprite.Image.Pixels;
        // Holds the block number plus one for each pixel, so zero means not yet covered.
        var owner = new int[512 * 512];
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            // Filtering inside an opaque block reaches one pixel past it, clamped at the picture's edge.
            int margin = i < opaque ? 1 : 0;
            for (int y = b.Y0 - margin; y < b.Y1 + margin; y++)
            {
                for (int x = b.X0 - margin; x < b.X1 + margin; x++)
                {
                    // A block at the picture's edge has margin pixels outside it; clamping reads
                    // the edge pixel again, as the texture filter does.
                    int cx = Math.Clamp(x, 0, 511), cy = Math.Clamp(y, 0, 511);
                    if (i < opaque)
                        Assert.True(pixels[(cy * 512 + cx) * 4 + 3] == 255, $"block {b} reads pixel {cx},{cy}");
                    // The margin is only read, never claimed: neighbouring blocks may share it,
                    // and only pixels inside a block count towards overlap.
                    if (margin == 0 || (x >= b.X0 && x < b.X1 && y >= b.Y0 && y < b.Y1))
                    {
                        Assert.True(owner[cy * 512 + cx] == 0, $"blocks {owner[cy * 512 + cx] - 1} and {i} overlap at {cx},{cy}");
                        owner[cy * 512 + cx] = i + 1;
                    }
                }
            }
        }
        // Most of the ground goes without blending.
        int opaqueArea = blocks.Take(opaque).Sum(b => (b.X1 - b.X0) * (b.Y1 - b.Y0));
        // With the ground at row 300 it covers 512 × 212 = 108,544 pixels, so the opaque blocks
        // must cover over 86,835. Opaque trunk parts count too.
        Assert.True(opaqueArea > 0.8 * 512 * (512 - groundTop), $"opaque area {opaqueArea}");
    }

    [Fact]
    public void TheOpaqueBlocksAreDrawnFirstAndMarkedSo()
    {
        var world = new GameWorld();
        new GameObject("Main Camera").AddComponent<Camera>();
        var renderer = new GameObject("Layer").AddComponent<SpriteRenderer>();
        renderer.Sprite = Forest(300);
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var commands = list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToArray();
        // One sprite gives two runs of triangles, the opaque one first.
        Assert.Equal([true, false], commands.Select(c => c.Opaque));
        Assert.Equal(renderer.Sprite.OpaqueBlockCount * 6, commands[0].Count);
        // The list must not be left in opaque mode, or whatever is added next would be drawn
        // without blending.
        Assert.False(list.Opaque);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 9)]
    [InlineData(4, 5)]
    public void ASpriteThatGaveUpItsPixelsStillTellsWhatTheyHeld(int first, int last)
    {
        var kept = Banded(first, last);
        var released = Banded(first, last);
        // Nothing was asked of this sprite beforehand, so the answers below can't come from an
        // earlier query made by the test.
        released.ReleasePixels();
        Assert.False(released.Image.HasPixels);
        Assert.Empty(released.Image.Pixels);
        Assert.Equal((kept.Width, kept.Height, kept.Pivot), (released.Width, released.Height, released.Pivot));
        Assert.Equal((kept.ContentRows, kept.IsOpaque), (released.ContentRows, released.IsOpaque));

        var spots = new[] { (20, 20, 10), (400, 300, 40) };
        var large = Spotted(spots);
        large.ReleasePixels();
        // Compared with a fresh sprite of the same spots that still has its pixels.
        Assert.Equal(Spotted(spots).ContentBlocks, large.ContentBlocks);
    }
}
