/*
 * Checks that OcclusionTrim cuts from a picture the parts hidden by opaque pictures drawn after
 * it. The tests record sprites in a DrawList, call FindCovers once over all its commands, and then
 * Cut for a single command, which appends the remaining quads and returns whether anything was
 * cut. The first test compares those quads with a pixel-by-pixel expectation, using Inside for the
 * rectangles and Hits for the quads.
 */
using System.Numerics;
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Desktop;

public class OcclusionTrimTests
{
    private const int Width = 320, Height = 200;

    /// <summary>
    /// Covers below are made with 0 and still hide what lies under them: the list's Opaque flag
    /// decides, not the pixels.
    /// </summary>
    private static Sprite Picture(byte alpha)
    {
        var image = new RgbaImage(64, 64);
        Array.Fill(image.Pixels, alpha);
        return new Sprite("p", image);
    }

    /// <summary>
    /// A point exactly on an edge counts as outside, and Hits follows the same rule.
    /// </summary>
    private static bool Inside(Vector2 p, Rect r) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;

    /// <summary>Pixel centres inside the triangles of a slice of vertices (quads as the list writes them), each once.</summary>
    private static int Hits(ReadOnlySpan<DrawVertex> v, Vector2 p)
    {
        int hits = 0;
        // Six vertices form one quad, and the first and third are opposite corners. Their bounding
        // box equals the quad as long as it is not rotated, which holds here because the sprites
        // use the identity matrix.
        for (int q = 0; q + 6 <= v.Length; q += 6)
        {
            var min = Vector2.Min(v[q].Position, v[q + 2].Position);
            var max = Vector2.Max(v[q].Position, v[q + 2].Position);
            if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y)
                hits++;
        }
        return hits;
    }

    [Fact]
    public void APictureLosesExactlyThePixelsLaterOpaquePicturesPaint()
    {
        var list = new DrawList();
        var under = new Rect(3.3f, 2.2f, 300.4f, 190.3f);
        list.AddSprite(Matrix3x2.Identity, Picture(0), under, Color.White, new Rect(0.1f, 0.2f, 0.7f, 0.6f), flipX: true);
        // Covers: opaque pictures after it, one of them partly outside the view.
        var covers = new[] { new Rect(20.6f, 10.25f, 100.3f, 40.5f), new Rect(80.1f, 30.7f, 90.2f, 100.4f), new Rect(250.5f, 150.5f, 200, 80) };
        list.Opaque = true;
        foreach (var c in covers)
            list.AddSprite(Matrix3x2.Identity, Picture(0), c, Color.White, new Rect(0, 0, 1, 1));
        // Not covers: a translucent one, one inside a clip.
        var translucent = new Rect(150.2f, 60.2f, 60, 60);
        // Opaque is still set at this point, so the half-transparent tint is what must disqualify
        // this picture.
        list.AddSprite(Matrix3x2.Identity, Picture(0), translucent, Color.White.WithAlpha(0.5f), new Rect(0, 0, 1, 1));
        list.Opaque = false;
        var clipped = new Rect(20.2f, 120.2f, 60, 60);
        list.PushClip(new Rect(0, 0, Width, Height));
        list.AddSprite(Matrix3x2.Identity, Picture(255), clipped, Color.White, new Rect(0, 0, 1, 1));
        list.PopClip();

        var trim = new OcclusionTrim();
        // Has to come before Cut, which relies on the covers found here.
        trim.FindCovers(list.Commands, list.Vertices, Width, Height);
        var pieces = new List<DrawVertex>();
        Assert.True(trim.Cut(0, list.Commands[0], list.Vertices, pieces));
        var cut = pieces.ToArray();
        int left = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool covered = covers.Any(c => Inside(p, c));
                int expected = Inside(p, under) && !covered ? 1 : 0;
                // Demanding exactly one hit rules out gaps and also overlapping pieces, which
                // would paint a pixel twice.
                Assert.True(expected == Hits(cut, p), $"pixel {x},{y}: drawn {Hits(cut, p)} times, expected {expected}");
                left += expected;
            }
        }
        // Guards against an expectation that is trivially met. The covers hide roughly 14,500 of
        // about 57,200 pixels, leaving some 42,600, below the limit of about 45,700.
        Assert.True(left < under.Width * under.Height * 0.8f, "the covers took nothing away");
        // Both centres lie outside the three covers, so a single hit shows that neither picture
        // removed anything.
        Assert.True(Hits(cut, translucent.Center) == 1 && Hits(cut, clipped.Center) == 1);
        // Every piece keeps the picture where the whole quad had it (flipped across, 0.1..0.8 by 0.2..0.8).
        foreach (var v in cut)
        {
            // At the left edge u is 0.8 and at the right edge 0.8 - 0.7 = 0.1; v likewise runs
            // from 0.8 to 0.2. A piece's corner at the middle of the picture would have u 0.45 and
            // v 0.5.
            Assert.Equal(0.8f - (v.Position.X - under.X) / under.Width * 0.7f, v.Uv.X, 4);
            Assert.Equal(0.8f - (v.Position.Y - under.Y) / under.Height * 0.6f, v.Uv.Y, 4);
            Assert.Equal(Color.White, v.Color);
        }
    }

    [Fact]
    public void OnlyWhatIsDrawnLaterCovers()
    {
        var list = new DrawList();
        list.Opaque = true;
        list.AddSprite(Matrix3x2.Identity, Picture(0), new Rect(0, 0, 100, 100), Color.White, new Rect(0, 0, 1, 1));
        list.Opaque = false;
        list.AddSprite(Matrix3x2.Identity, Picture(0), new Rect(10, 10, 50, 50), Color.White, new Rect(0, 0, 1, 1));
        var trim = new OcclusionTrim();
        trim.FindCovers(list.Commands, list.Vertices, Width, Height);
        var pieces = new List<DrawVertex>();
        // The opaque picture comes before this one, so it hides nothing of it.
        Assert.False(trim.Cut(1, list.Commands[1], list.Vertices, pieces));
        // The later picture overlaps this one but was added with Opaque off. An unsuccessful Cut
        // must also leave the output list empty.
        Assert.False(trim.Cut(0, list.Commands[0], list.Vertices, pieces));
        Assert.Empty(pieces);
    }
}
