/*
 * Paints sprites by name through ProceduralArt and checks the pixels: that the named sprites exist
 * and are not blank, that unknown names give null, that stones follow their catalogue index, and
 * that background layers wrap, sit in place and add up to the combined Land picture. Most checks
 * compare a sprite with values from BackgroundPainter or StonePainter, so layout numbers are not
 * repeated here. Measure supplies the visible share and colour count for the check on blank art.
 */
using Halvorin.Art;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Art;

public class ProceduralArtTests
{
    private static readonly string[] StoneIds = ["soulStone", "scoreStone", "progressStone", "swordStone", "tierStone", "x"];

    /// <summary>
    /// These names skip the colour count only; they must still exist and be visible.
    /// </summary>
    private static readonly HashSet<string> FlatByDesign = ["Graphics/UI/White", "Graphics/UI/Circle"];

    [Fact]
    public void EveryNamedSpriteIsPaintedAndNotFlat()
    {
        var art = new ProceduralArt();
        var sprites = art.CreateAll(StoneIds);
        // Each stone id stands for two sprites, the full one and the one with Small on its name.
        var expected = ProceduralArt.Names().Concat(StoneIds.SelectMany(id => new[] { "Graphics/Stones/" + id, "Graphics/Stones/" + id + "Small" }));
        // Failures are collected rather than asserted one by one, so a single run lists all the
        // bad sprites.
        var problems = new List<string>();
        foreach (var name in expected)
        {
            if (!sprites.TryGetValue(name, out var sprite))
            {
                problems.Add(name + ": missing");
                continue;
            }
            var (visible, colours) = Measure(sprite.Image);
            // For a 128 × 128 picture this asks for at least 328 visible pixels out of 16384.
            if (visible < 0.02f)
                problems.Add($"{name}: almost empty ({visible:P1} visible)");
            if (!FlatByDesign.Contains(name) && colours < 8)
                problems.Add($"{name}: flat ({colours} colours)");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The cases cover a prefix with no id after it, an unknown menu name, a negative pack, a
    /// background index past 2 and a layer that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Graphics/Stones/")]
    [InlineData("Graphics/Menu/Nothing")]
    [InlineData("Graphics/Packs/-1")]
    [InlineData("Graphics/Backgrounds/3/Sky")]
    [InlineData("Graphics/Backgrounds/0/Ceiling")]
    public void UnknownNamesGiveNoSprite(string name) => Assert.Null(new ProceduralArt().Create(name));

    [Fact]
    public void StonesAreStablePerIdAndDifferByRole()
    {
        var art = new ProceduralArt();
        var a = art.Create("Graphics/Stones/someNewStone")!.Image.Pixels;
        // A second ProceduralArt is used so that the picture is painted afresh; asking the first
        // one again might only return the same object.
        var again = new ProceduralArt().Create("Graphics/Stones/someNewStone")!.Image.Pixels;
        Assert.Equal(a, again);
        var soul = art.Create("Graphics/Stones/soulStone")!.Image.Pixels;
        var score = art.Create("Graphics/Stones/scoreStone")!.Image.Pixels;
        Assert.NotEqual(soul, score);
        Assert.Equal(48, art.Create("Graphics/Stones/soulStoneSmall")!.Image.Width);
    }

    [Theory]
    [InlineData(0, StoneKind.Soul, -1)]
    [InlineData(1, StoneKind.Score, -1)]
    [InlineData(4, StoneKind.Progress, -1)]
    [InlineData(6, StoneKind.Upgrade, 1)]
    [InlineData(9, StoneKind.Tier, -1)]
    public void CatalogueIndexDecidesTheLookWhateverTheName(int index, StoneKind kind, int weapon)
    {
        // The ids say nothing about a role, so the look can come only from the position passed to
        // SetStoneIds.
        var ids = Enumerable.Range(0, 10).Select(i => "plain" + i).ToArray();
        var art = new ProceduralArt();
        art.SetStoneIds(ids);
        var painted = art.Create("Graphics/Stones/" + ids[index])!.Image.Pixels;
        // The expected picture is painted with the same backend as the sprite under test, since
        // the bytes are compared exactly and another backend could round edges differently.
        Assert.Equal(ArtBackends.With(art.Backend, () => StonePainter.Paint(ids[index], new StoneLook(kind, weapon), 128, small: false)).Pixels, painted);
        // Without SetStoneIds the same id must look different, which proves that the index made
        // the difference above.
        Assert.NotEqual(new ProceduralArt().Create("Graphics/Stones/" + ids[index])!.Image.Pixels, painted);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void LayersWrapWithoutASeamAndSitOnTheScreenCentre(int background)
    {
        var art = new ProceduralArt();
        foreach (var layer in BackgroundPainter.Layers(background))
        {
            var sprite = art.Create($"Graphics/Backgrounds/{background}/{layer.Name}")!;
            Assert.Equal(layer.Height, sprite.Image.Height);
            // The sprite's top edge, relative to its pivot, is the band's top row in world units (y up, centre 0).
            float top = (1 - sprite.Pivot.Y) * sprite.Height;
            // Layer.Top counts rows down from the top of the screen, and row 0 lies 360 above the
            // centre. A layer with Top 400 would have its upper edge at -40.
            Assert.Equal(360f - layer.Top, top, 2);
            // The sky is checked for height and place only, not for a seam.
            if (layer.Name == "Sky")
                continue;
            var img = sprite.Image;
            // Adds up the byte differences between the first and last column, which end up side by
            // side when the layer repeats. The mean over rows and four channels must stay under 12
            // of 255.
            double diff = 0;
            for (int y = 0; y < img.Height; y++)
                for (int ch = 0; ch < 4; ch++)
                    diff += Math.Abs(img.Pixels[(y * img.Width) * 4 + ch] - img.Pixels[(y * img.Width + img.Width - 1) * 4 + ch]);
            Assert.True(diff / (img.Height * 4) < 12, $"{layer.Name}: seam of {diff / (img.Height * 4):F1} per channel");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void StillLandShowsFarMidAndNearStackedInTheirPlaces(int background)
    {
        var art = new ProceduralArt();
        var land = art.Create($"Graphics/Backgrounds/{background}/Land")!;
        // Keeps the order that Layers returns. The blending below treats it as back to front, so a
        // change of order there changes the expected colours.
        var front = BackgroundPainter.Layers(background).Where(l => l.Name is "Far" or "Mid" or "Near").ToArray();
        int top = front.Min(l => l.Top);
        Assert.Equal(360f - top, (1 - land.Pivot.Y) * land.Height, 2);
        // Land reaches from the highest top to the lowest bottom of the three layers, not just the
        // sum of their heights, because they may overlap.
        Assert.Equal(front.Max(l => l.Top + l.Height) - top, land.Image.Height);
        var layers = front.Select(l => (l.Top, art.Create($"Graphics/Backgrounds/{background}/{l.Name}")!.Image)).ToArray();
        // Seeded with the background index, so a failing point comes up again on the next run.
        var rng = new Random(background);
        for (int i = 0; i < 2000; i++)
        {
            // The row is in screen rows and is turned into a row of each layer below. The x is
            // used unchanged, so the layers must be at least as wide as Land.
            int x = rng.Next(land.Image.Width), row = top + rng.Next(land.Image.Height);
            // Straight-alpha bytes composited the way blending them one over another would.
            float r = 0, g = 0, b = 0, a = 0;
            foreach (var (layerTop, image) in layers)
            {
                int y = row - layerTop;
                if (y < 0 || y >= image.Height)
                    continue;
                int o = (y * image.Width + x) * 4;
                float sa = image.Pixels[o + 3] / 255f;
                // The running colour is already multiplied by its alpha. A half opaque layer over
                // another half opaque one gives a = 0.5 + 0.5 × 0.5 = 0.75.
                r = image.Pixels[o] / 255f * sa + r * (1 - sa);
                g = image.Pixels[o + 1] / 255f * sa + g * (1 - sa);
                b = image.Pixels[o + 2] / 255f * sa + b * (1 - sa);
                a = sa + a * (1 - sa);
            }
            int l = ((row - top) * land.Image.Width + x) * 4;
            Assert.Equal(a, land.Image.Pixels[l + 3] / 255f, 0.02f);
            // Dividing by a small alpha magnifies the rounding of bytes, and by zero gives no
            // number at all, so colours are compared only where the result is mostly opaque.
            if (a > 0.5f)
            {
                Assert.Equal(r / a, land.Image.Pixels[l] / 255f, 0.03f);
                Assert.Equal(g / a, land.Image.Pixels[l + 1] / 255f, 0.03f);
                Assert.Equal(b / a, land.Image.Pixels[l + 2] / 255f, 0.03f);
            }
        }
    }

    // Distinct colours and opacities: a tint sprite (a soft spot) varies in alpha only.
    private static (float Visible, int Colours) Measure(RgbaImage image)
    {
        int visible = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            int o = i * 4;
            // Nearly clear pixels count neither as visible nor towards the colours.
            if (image.Pixels[o + 3] < 16)
                continue;
            visible++;
            // Packs the top four bits of each channel into one int, so close shades count as one:
            // red 16 and 31 are the same, 32 is the next.
            colours.Add((image.Pixels[o] >> 4) | (image.Pixels[o + 1] >> 4 << 4) | (image.Pixels[o + 2] >> 4 << 8) | (image.Pixels[o + 3] >> 4 << 12));
        }
        return (visible / (float)(image.Width * image.Height), colours.Count);
    }
}
