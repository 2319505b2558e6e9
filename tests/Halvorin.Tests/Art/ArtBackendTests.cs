/*
 * Compares the two drawing backends, Own and Skia, and checks how a backend is chosen. Named
 * pictures are painted with both and compared pixel by pixel within a tolerance. Other tests check
 * that a backend set through ArtBackends.With reaches parallel workers and ends with the call,
 * that a canvas covering a band of a picture uses the picture's coordinates, and that the sprite
 * cache versions differ.
 */
using System.Numerics;
using Halvorin.Art;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Art;

public class ArtBackendTests
{
    // Both rasterisers anti-alias edges and blur shadows a little differently; the pictures must still agree.
    [Theory]
    [InlineData("Graphics/Menu/Badge")]
    [InlineData("Graphics/Stones/tierStoneSmall")]
    [InlineData("Graphics/Store/Offer5")]
    [InlineData("Graphics/UI/Button")]
    [InlineData("Graphics/Particles/Rain")]
    [InlineData("Graphics/Backgrounds/1/Near")]
    public void SkiaPaintsTheSamePicturesAsOurRasteriser(string name)
    {
        var own = new ProceduralArt(backend: ArtBackend.Own).Create(name)!.Image;
        var skia = new ProceduralArt(backend: ArtBackend.Skia).Create(name)!.Image;
        Assert.Equal((own.Width, own.Height), (skia.Width, skia.Height));
        double sum = 0;
        int far = 0, n = own.Width * own.Height;
        for (int i = 0; i < n; i++)
        {
            int worst = 0;
            for (int ch = 0; ch < 4; ch++)
            {
                int o = i * 4 + ch;
                // Alpha is compared directly, but colour is weighted by alpha first, so
                // differences hidden in transparent pixels count for nothing. Red 200 against 180,
                // both at alpha 128, gives 20 * 128 / 255 = 10.
                int d = ch == 3
                    ? Math.Abs(own.Pixels[o] - skia.Pixels[o])
                    : Math.Abs(own.Pixels[o] * own.Pixels[i * 4 + 3] - skia.Pixels[o] * skia.Pixels[i * 4 + 3]) / 255;
                sum += d;
                worst = Math.Max(worst, d);
            }
            // One channel differing by more than 8 marks the whole pixel as far off.
            if (worst > 8)
                far++;
        }
        // Two limits work together: the mean catches a slight shift over the whole picture, the
        // share of far pixels catches strong local differences. Edges may use up to 8 percent of
        // the pixels.
        Assert.InRange(sum / (n * 4.0), 0, 1.5);
        Assert.InRange(far / (double)n, 0, 0.08);
    }

    [Fact]
    public void TheBackendFollowsThePaintingJobIntoItsWorkers()
    {
        var kinds = ArtBackends.With(ArtBackend.Skia, () =>
        {
            var seen = new System.Collections.Concurrent.ConcurrentBag<ArtBackend>();
            // The canvases are made inside Parallel.For, which may run on other threads, so a
            // setting tied to the calling thread alone would not reach them all.
            Parallel.For(0, 8, _ => seen.Add(new Canvas(4, 4).Backend));
            return seen.Distinct().ToList();
        });
        Assert.Equal([ArtBackend.Skia], kinds);
        // Once With has returned, a new canvas must use Own again.
        Assert.Equal(ArtBackend.Own, new Canvas(4, 4).Backend);
    }

    // A band of a taller picture keeps the picture's coordinates for shapes and gradients on Skia too.
    [Theory]
    [InlineData(ArtBackend.Own)]
    [InlineData(ArtBackend.Skia)]
    public void ABandKeepsThePicturesCoordinates(ArtBackend backend)
    {
        var band = new Canvas(40, 20, top: 100, backend);
        band.Fill(VectorPath.Polygon(new(10, 105), new(30, 105), new(30, 115), new(10, 115)),
            Paint.Linear(0, 100, 0, 120, Color.White, new Color(0, 0, 0)));
        // Shapes use picture rows but PixelAt uses band rows: band row 2 is picture row 102, above
        // the polygon that starts at 105, and band row 16 is 116, just below its end.
        Assert.True(band.PixelAt(20, 2).W < 0.01f);
        Assert.InRange(band.PixelAt(20, 5).W, 0.99f, 1.01f);
        Assert.InRange(band.PixelAt(20, 10).X, 0.45f, 0.55f); // row 110 is halfway down the gradient
        Assert.True(band.PixelAt(20, 16).W < 0.01f);
        band.Shadow(VectorPath.Circle(5, 105, 3), new Vector2(0, 0), 2, Color.White);
        // The shadow's centre at picture row 105 falls on band row 5.
        Assert.True(band.PixelAt(5, 5).W > 0.3f);
    }

    /// <summary>
    /// With equal versions, sprites cached by one backend could be taken for the other's.
    /// </summary>
    [Fact]
    public void EachBackendHasItsOwnSpriteCache() =>
        Assert.NotEqual(SpriteCache.VersionFor(ArtBackend.Own), SpriteCache.VersionFor(ArtBackend.Skia));
}
