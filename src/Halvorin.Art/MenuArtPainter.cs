/*
 * Paints the larger menu pictures: store offers, the rating badge, its ribbon and the duel result
 * frames. Each public method lays out its own Sketch, paints from back to front and returns the
 * finished image. Shapes come from Glyphs, and twinkles from IconPainter.Sparkle. StoreOffer
 * derives nearly everything from a clamped tier and draws its jades through SmallGem. Banner and
 * ResultFrame use wider design spaces of 200 and 360 units, so their coordinates do not fit the
 * 100-unit box.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>Store offer pictures, the rating badge and banner, and the duel result frames.</summary>
public static class MenuArtPainter
{
    /// <summary>Offer <paramref name="tier"/> (0 the smallest): a gem, a handful, a heap, a pouch, a chest of jades.</summary>
    public static RgbaImage StoreOffer(int tier, int size = 160)
    {
        var k = new Sketch(size, size);
        // Tiers outside 0 to 5 take the nearest picture. The glow grows with the tier, from radius
        // 30 and alpha 0.25 to radius 45 and alpha 0.55.
        int t = Math.Clamp(tier, 0, 5);
        k.Glow(VectorPath.Circle(50, 58, 30 + t * 3), 14, Palette.Jade.WithAlpha(0.25f + t * 0.06f));
        if (t >= 4)
        {
            // A small chest spilling jades.
            var chest = VectorPath.RoundedRect(18, 52, 64, 36, 6);
            k.Badge(chest, Palette.Mix(Palette.Accent, Palette.AccentLight, 0.3f), Palette.AccentDeep);
            foreach (float x in new[] { 28f, 66f })
                k.Fill(VectorPath.RoundedRect(x, 52, 7, 36, 2), k.Vertical(52, 88, Palette.Gold, Palette.GoldDeep));
        }
        else if (t == 3)
        {
            var pouch = new VectorPath().MoveTo(36, 44).CubicTo(14, 58, 14, 90, 50, 90).CubicTo(86, 90, 86, 58, 64, 44).Close();
            k.Badge(pouch, Palette.Mix(Palette.Violet, Palette.VioletDeep, 0.2f), Palette.VioletDeep);
            k.Fill(VectorPath.RoundedRect(34, 40, 32, 8, 4), Palette.Gold);
        }
        // The seed depends only on the tier, so repeated calls scatter the gems alike. Adding,
        // removing or reordering the NextSingle calls below changes the layouts.
        var rng = new Random(5 + t);
        int gems = t switch { 0 => 1, 1 => 3, 2 => 6, 3 => 4, 4 => 7, _ => 11 };
        var spots = new List<(float X, float Y, float R)>();
        for (int i = 0; i < gems; i++)
        {
            float spread = 6 + t * 5;
            // A lone gem gets a fixed radius of 30. Otherwise the radius is 14 to 20 less the
            // tier, so the fuller heaps use smaller stones: 9 to 15 at tier 5.
            float r = gems == 1 ? 30 : 14 + rng.NextSingle() * 6 - t;
            // From tier 3 on the heap starts at y = 46, near the mouth of the pouch or chest, and
            // the scatter only moves gems upwards from there.
            float baseY = t >= 3 ? 46 : 64;
            spots.Add((50 + (rng.NextSingle() - 0.5f) * spread * 2.4f, baseY - rng.NextSingle() * spread * 0.8f + (gems == 1 ? -8 : 0), r));
        }
        // Gems higher in the picture are drawn first, so the lower ones overlap them and the heap
        // seems to come forward.
        foreach (var (x, y, r) in spots.OrderBy(s => s.Y))
            SmallGem(k, x, y, r);
        if (t >= 2)
            IconPainter.Sparkle(k, 76, 22, 8);
        if (t >= 5)
            IconPainter.Sparkle(k, 22, 30, 6);
        return k.Canvas.ToImage();
    }

    private static void SmallGem(Sketch k, float cx, float cy, float r)
    {
        var gem = Glyphs.Gem(cx, cy, r);
        k.Shadow(gem, 0, 2, 2, Palette.Ink.WithAlpha(0.5f));
        k.Stroke(gem, 4, Palette.Ink);
        k.Fill(gem, k.Vertical(cy - r, cy + r, Palette.Lighter(Palette.Jade, 0.25f), Palette.JadeDeep));
        // The bright table repeats the factors of Glyphs.Gem for its top edge and of the Jade icon
        // for its lower edge, so it fits at any r.
        k.Fill(VectorPath.Polygon(new(cx - r * 0.55f, cy - r * 0.78f), new(cx + r * 0.55f, cy - r * 0.78f),
            new(cx + r * 0.38f, cy - r * 0.2f), new(cx - r * 0.38f, cy - r * 0.2f)), Palette.Lighter(Palette.Jade, 0.5f).WithAlpha(0.85f));
    }

    /// <summary>The rating badge: a shield emblem with crossed blades.</summary>
    public static RgbaImage Badge(int size = 128)
    {
        var k = new Sketch(size, size);
        var shield = Glyphs.Shield(50, 52, 1.05f);
        k.Glow(shield, 6, Palette.AccentLight.WithAlpha(0.35f));
        k.Badge(shield, Palette.Mix(Palette.Slate, Palette.Steel, 0.4f), Palette.Night, 3.5f);
        // The same centre at a smaller scale puts the gold line inside the shield's edge, all the
        // way round.
        var rim = Glyphs.Shield(50, 52, 0.86f);
        k.Stroke(rim, 3, Palette.Gold);
        // The angles mirror each other around the vertical, so the tips point to the upper right
        // and upper left. The second blade lies on top where they cross at (50, 54).
        foreach (float angle in new[] { -40f, -140f })
        {
            var blade = Glyphs.Diagonal(Glyphs.Sword(), 70, 50, 54, angle);
            k.Stroke(blade, 4, Palette.Ink);
            k.Fill(blade, k.Vertical(20, 90, Palette.Bone, Palette.Mist));
        }
        k.Sheen(shield, 0.22f);
        return k.Canvas.ToImage();
    }

    /// <summary>A ribbon banner for the rating and mastery numbers.</summary>
    public static RgbaImage Banner(int width = 256, int height = 72)
    {
        var k = new Sketch(width, height, 200);
        // The y values below are fractions of h, so the ribbon follows the requested height while
        // its x layout stays 200 units wide.
        float h = height / k.S;
        var tailL = VectorPath.Polygon(new(2, h * 0.3f), new(30, h * 0.3f), new(30, h * 0.92f), new(2, h * 0.92f), new(12, h * 0.61f));
        var tailR = VectorPath.Polygon(new(198, h * 0.3f), new(170, h * 0.3f), new(170, h * 0.92f), new(198, h * 0.92f), new(188, h * 0.61f));
        // The tails come before the band, which starts at x = 20 and ends at 180 and so covers the
        // inner 10 units of each.
        foreach (var tail in new[] { tailL, tailR })
        {
            k.Stroke(tail, 5, Palette.Ink);
            k.Fill(tail, Palette.AccentDeep);
        }
        var band = new VectorPath().MoveTo(20, h * 0.12f).QuadTo(100, h * 0.02f, 180, h * 0.12f).LineTo(180, h * 0.8f)
            .QuadTo(100, h * 0.7f, 20, h * 0.8f).Close();
        k.Shadow(band, 0, 2, 3, Palette.Ink.WithAlpha(0.5f));
        k.Stroke(band, 5, Palette.Ink);
        k.Fill(band, k.Vertical(0, h * 0.8f, Palette.AccentLight, Palette.Accent));
        // Both gold lines follow the band's curves at 0.08 h inside its edges: 0.12 becomes 0.2 at
        // the top, and 0.8 becomes 0.72 at the bottom.
        k.Stroke(new VectorPath().MoveTo(26, h * 0.2f).QuadTo(100, h * 0.1f, 174, h * 0.2f), 1.5f, Palette.Gold.WithAlpha(0.8f));
        k.Stroke(new VectorPath().MoveTo(26, h * 0.72f).QuadTo(100, h * 0.62f, 174, h * 0.72f), 1.5f, Palette.Gold.WithAlpha(0.8f));
        return k.Canvas.ToImage();
    }

    /// <summary>
    /// A result frame: a dark plate with a rim in the result's colour (win gold, lose steel-red, draw mist);
    /// <paramref name="score"/> frames are lower and carry no crest.
    /// </summary>
    public static RgbaImage ResultFrame(string result, bool score, int width = 360)
    {
        // Frames with a crest are 36 taller, because the crest is centred on the plate's top edge
        // and needs room above it.
        int height = score ? 96 : 132;
        var k = new Sketch(width, height, 360);
        // Names are matched exactly, and anything but Win or Lose is shown as a draw. The crest
        // switch below uses the same names.
        var (rim, glow) = result switch
        {
            "Win" => (Palette.Gold, Palette.AccentLight),
            "Lose" => (Palette.Mix(Palette.Steel, Palette.Blood, 0.35f), Palette.BloodDeep),
            _ => (Palette.Mist, Palette.Steel),
        };
        var plate = VectorPath.RoundedRect(10, score ? 8 : 24, 340, score ? 80 : 100, 18);
        k.Glow(plate, 10, glow.WithAlpha(0.45f));
        k.Stroke(plate, 8, Palette.Ink);
        k.Fill(plate, k.Vertical(10, height, Palette.Mix(Palette.Night, Palette.Slate, 0.6f), Palette.Night.WithAlpha(0.95f)));
        // The rim lies 6 units inside the plate on all sides: 340 wide becomes 328, and 80 or 100
        // high becomes 68 or 88.
        k.Stroke(VectorPath.RoundedRect(16, score ? 14 : 30, 328, score ? 68 : 88, 13), 3, rim);
        if (!score)
        {
            var crest = result switch
            {
                "Win" => VectorPath.Star(180, 24, 5, 22, 10),
                "Lose" => Glyphs.Diagonal(Glyphs.Sword(), 46, 180, 24, 35),
                _ => VectorPath.Circle(180, 24, 15),
            };
            k.Stroke(crest, 6, Palette.Ink);
            // The gradient from 2 to 46 matches the star, whose radius of 22 is centred on y = 24.
            k.Fill(crest, k.Vertical(2, 46, Palette.Lighter(rim, 0.3f), Palette.Darker(rim, 0.3f)));
        }
        return k.Canvas.ToImage();
    }
}
