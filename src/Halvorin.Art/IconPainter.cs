/*
 * Renders the menu's icons as bitmaps. An image method creates a Sketch, takes outlines from
 * Glyphs or builds them in place, paints them from back to front and returns the canvas as an
 * image. Coordinates are in the 100-unit design box whatever the pixel size, and paint order
 * matters because later calls cover earlier ones. Category splits its work between CategoryShape
 * and DecorateCategory, which must agree on ids and positions. Sparkle differs from the rest: it
 * draws into the caller's sketch and is shared with the store pictures.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>The menu icons: currencies, stats, equipment categories, packs and the lock and arrows.</summary>
public static class IconPainter
{
    public static RgbaImage Soul(int size)
    {
        var k = new Sketch(size, size);
        var flame = Glyphs.SoulFlame(50, 54, 1.05f);
        // The glow goes down first so that the flame's body covers its middle and only the halo
        // remains visible.
        k.Glow(flame, 7, Palette.Soul.WithAlpha(0.55f));
        k.Badge(flame, Palette.Lighter(Palette.Soul, 0.25f), Palette.SoulDeep);
        // At scale 0.52 around y = 64 the inner flame spans about 41 to 82, which is why the
        // gradient below runs from 44 to 82.
        var inner = Glyphs.SoulFlame(48, 64, 0.52f);
        k.Fill(inner, k.Vertical(44, 82, Color.White.WithAlpha(0.95f), Palette.Soul.WithAlpha(0.6f)));
        k.Sheen(flame, 0.3f);
        return k.Canvas.ToImage();
    }

    public static RgbaImage Jade(int size)
    {
        var k = new Sketch(size, size);
        float cx = 50, cy = 52, r = 40;
        var gem = Glyphs.Gem(cx, cy, r);
        k.Glow(gem, 6, Palette.Jade.WithAlpha(0.45f));
        k.Badge(gem, Palette.Lighter(Palette.Jade, 0.2f), Palette.JadeDeep);
        // These corners repeat the factors in Glyphs.Gem (0.55, 0.78 and 0.2 of r). If the outline
        // changes there, the facets no longer meet its edges.
        var tl = new Vector2(cx - r * 0.55f, cy - r * 0.78f);
        var tr = new Vector2(cx + r * 0.55f, cy - r * 0.78f);
        var left = new Vector2(cx - r, cy - r * 0.2f);
        var right = new Vector2(cx + r, cy - r * 0.2f);
        var bottom = new Vector2(cx, cy + r);
        // The table's lower edge lies level with the gem's widest points, at y = 52 - 8 = 44, and
        // spans x from 34.8 to 65.2.
        var tableL = new Vector2(cx - r * 0.38f, cy - r * 0.2f);
        var tableR = new Vector2(cx + r * 0.38f, cy - r * 0.2f);
        // Four facets are painted. The upper right and lower left triangles stay bare, so the
        // badge's own gradient shows there as two further tones.
        k.Fill(VectorPath.Polygon(tl, tr, tableR, tableL), Palette.Lighter(Palette.Jade, 0.45f).WithAlpha(0.9f));
        k.Fill(VectorPath.Polygon(tl, tableL, left), Palette.Lighter(Palette.Jade, 0.15f).WithAlpha(0.8f));
        k.Fill(VectorPath.Polygon(tableL, tableR, bottom), Palette.Mix(Palette.Jade, Palette.JadeDeep, 0.25f).WithAlpha(0.85f));
        k.Fill(VectorPath.Polygon(tableR, right, bottom), Palette.JadeDeep.WithAlpha(0.8f));
        // Drawn after the facets, because their outer edges lie on the gem's outline and would
        // cover the inner half of the line.
        k.Stroke(gem, 3, Palette.Ink);
        Sparkle(k, cx - 14, cy - 22, 9);
        return k.Canvas.ToImage();
    }

    public static RgbaImage Stat(string statId, int size)
    {
        var k = new Sketch(size, size);
        // Ids are matched exactly, including case; any other id reaches the default star.
        switch (statId)
        {
            case "range":
                var arrow = Glyphs.RangeArrow(50, 50);
                k.Badge(arrow, Palette.Lighter(Palette.AccentLight, 0.25f), Palette.Accent);
                k.Sheen(arrow, 0.3f);
                break;
            case "souls":
                var flame = Glyphs.SoulFlame(50, 52, 1.05f);
                k.Badge(flame, Palette.Lighter(Palette.Soul, 0.25f), Palette.SoulDeep);
                // The smaller flame sits low and slightly left inside the large one, as a bright
                // core.
                k.Fill(Glyphs.SoulFlame(48, 62, 0.5f), Color.White.WithAlpha(0.8f));
                break;
            case "shock":
                var bolt = Glyphs.LightningBolt(50, 50, 1.05f);
                k.Glow(bolt, 6, Palette.Gold.WithAlpha(0.6f));
                k.Badge(bolt, Palette.Lighter(Palette.Gold, 0.4f), Palette.GoldDeep);
                break;
            case "slowTime":
                var glass = Glyphs.Hourglass(50, 50);
                k.Badge(glass, Palette.Lighter(Palette.Ice, 0.3f), Palette.IceDeep);
                // The lower sand is a mound from y = 80 up to 62 and the upper sand a wedge from
                // 28 to 42. Both stay clear of the waist at y = 50.
                var sand = new VectorPath().MoveTo(34, 80).CubicTo(40, 68, 46, 64, 50, 62).CubicTo(54, 64, 60, 68, 66, 80).Close();
                k.Fill(sand, Palette.Gold);
                k.Fill(VectorPath.Polygon(new(38, 28), new(62, 28), new(50, 42)), Palette.Gold);
                // The end plates come last: at y 8 to 16 and 84 to 92 they cover the glass's flat
                // ends at 10 and 90.
                k.Fill(VectorPath.RoundedRect(20, 8, 60, 8, 3), Palette.Ink);
                k.Fill(VectorPath.RoundedRect(20, 84, 60, 8, 3), Palette.Ink);
                break;
            case "block":
                var shield = Glyphs.Shield(50, 50);
                k.Badge(shield, Palette.Mist, Palette.Steel);
                // The same centre at 0.68 scale leaves the steel visible as a border of about 14
                // units at top and bottom. The gradient from 20 to 80 fits the inner shield's
                // height.
                var inner = Glyphs.Shield(50, 50, 0.68f);
                k.Fill(inner, k.Vertical(20, 80, Palette.AccentLight, Palette.AccentDeep));
                k.Stroke(inner, 2.5f, Palette.Ink.WithAlpha(0.7f));
                k.Sheen(shield, 0.3f);
                break;
            case "recovery":
                var cycle = Glyphs.CycleArrow(50, 52, 28, 12);
                k.Badge(cycle, Palette.Lighter(Palette.Jade, 0.3f), Palette.JadeDeep);
                // The ring's inner radius is 28 - 6 = 22, and at scale 0.42 the heart reaches
                // about 16 to each side and 17 down, so it fits in the hole.
                var heart = Glyphs.Heart(50, 52, 0.42f);
                k.Badge(heart, Palette.Lighter(Palette.Blood, 0.3f), Palette.BloodDeep, 2);
                break;
            case "bonus":
                var box = Glyphs.GiftBox(50, 58);
                k.Badge(box, Palette.Lighter(Palette.Violet, 0.2f), Palette.VioletDeep);
                // The ribbon spans y 30 to 86, exactly from the lid's top to the box's bottom for
                // a centre of 58.
                k.Fill(VectorPath.RoundedRect(44, 30, 12, 56, 2), Palette.Gold);
                // Stroked before it is filled, so the fill hides the inner half of the 5-unit line
                // and 2.5 units of ink remain outside.
                k.Stroke(Glyphs.GiftBow(50, 58), 5, Palette.Ink);
                k.Fill(Glyphs.GiftBow(50, 58), Palette.Gold);
                break;
            default:
                var gem = VectorPath.Star(50, 50, 4, 40, 16, -90);
                // The colour comes from a hash of the id, so unlisted stats can differ in colour
                // without an entry here.
                var c = Palette.FromHash(Palette.Hash(statId));
                k.Badge(gem, Palette.Lighter(c, 0.3f), Palette.Darker(c, 0.4f));
                break;
        }
        return k.Canvas.ToImage();
    }

    /// <summary>A category tab icon; <paramref name="selected"/> is the lit variant shown on the active tab.</summary>
    public static RgbaImage Category(string categoryId, bool selected, int size)
    {
        var k = new Sketch(size, size);
        // One outline serves the glow, the badge and the sheen, which keeps the three aligned.
        var shape = CategoryShape(categoryId);
        var light = selected ? Palette.Lighter(Palette.Gold, 0.35f) : Palette.Lighter(Palette.Mist, 0.2f);
        var dark = selected ? Palette.AccentLight : Palette.Steel;
        if (selected)
            k.Glow(shape, 8, Palette.AccentLight.WithAlpha(0.7f));
        k.Badge(shape, light, dark, 3.5f);
        // Decoration lies between badge and sheen: it must cover the body, and the highlight must
        // pass over both.
        DecorateCategory(k, categoryId, selected);
        k.Sheen(shape, selected ? 0.35f : 0.25f);
        return k.Canvas.ToImage();
    }

    /// <summary>
    /// DecorateCategory hard-codes positions that fit these placements, so move a shape and its
    /// decoration together. An unknown id gets a plain five-pointed star.
    /// </summary>
    private static VectorPath CategoryShape(string categoryId) => categoryId switch
    {
        "weapons" => Glyphs.Diagonal(Glyphs.Sword(), 104),
        "hats" => Glyphs.Hat(50, 60),
        "bracelets" => Glyphs.Ring(50, 56, 38, 24, 11),
        "capes" => Glyphs.Cape(50, 48),
        "skins" => Glyphs.Bust(50, 50),
        "victoryPoses" => Glyphs.Trophy(50, 48),
        _ => VectorPath.Star(50, 50, 5, 42, 18),
    };

    /// <summary>
    /// Weapons, skins and unknown ids match no case and stay undecorated.
    /// </summary>
    private static void DecorateCategory(Sketch k, string categoryId, bool selected)
    {
        var ink = Palette.Ink.WithAlpha(0.55f);
        switch (categoryId)
        {
            case "hats":
                // The band runs from x = 0 to 100, past both brim ends, and is confined to the
                // hat. That path must equal the one in CategoryShape, or the band would be cut to
                // the wrong outline.
                k.FillInside(new VectorPath().MoveTo(0, 48).QuadTo(50, 58, 100, 48).LineTo(100, 56).QuadTo(50, 66, 0, 56).Close(), Glyphs.Hat(50, 60),
                    selected ? Palette.BloodDeep.WithAlpha(0.8f) : ink);
                break;
            case "bracelets":
                // The gem hangs over the ring's front: the band there lies between y = 73 and 80,
                // and the gem covers about 69 to 89.
                var gem = Glyphs.Gem(50, 78, 11);
                k.Stroke(gem, 4, Palette.Ink);
                k.Fill(gem, selected ? Palette.Blood : Palette.Jade);
                break;
            case "capes":
                foreach (float fx in new[] { 40f, 58f })
                    k.Stroke(new VectorPath().MoveTo(fx, 24).QuadTo(fx - 4, 56, fx - 8, 84), 3, ink);
                // The collar covers the cape's top edge at y = 12 and is drawn before the clasp
                // that sits on it.
                k.Fill(VectorPath.RoundedRect(28, 8, 44, 10, 5), Palette.Ink);
                k.Fill(VectorPath.Circle(50, 13, 6), selected ? Palette.Gold : Palette.Mist);
                break;
            case "victoryPoses":
                k.Fill(VectorPath.Star(50, 28, 5, 10, 4.5f), ink);
                break;
        }
    }

    public static RgbaImage Pack(int packId, int width)
    {
        int height = width;
        var k = new Sketch(width, height);
        // Ids outside 0 to 2 share the violet set, while the stronger glow and the second sparkle
        // below test for exactly 3.
        var (wood, woodDark, metal, metalDark, glow) = packId switch
        {
            0 => (Palette.Mix(Palette.Accent, Palette.AccentLight, 0.3f), Palette.AccentDeep, Palette.Mist, Palette.Steel, Palette.AccentLight),
            1 => (Palette.Mix(Palette.IceDeep, Palette.Slate, 0.2f), Palette.Darker(Palette.IceDeep, 0.55f), Palette.Ice, Palette.IceDeep, Palette.Soul),
            2 => (Palette.Mix(Palette.Accent, Palette.BloodDeep, 0.4f), Palette.BloodDeep, Palette.Gold, Palette.GoldDeep, Palette.Gold),
            _ => (Palette.Violet, Palette.VioletDeep, Palette.Gold, Palette.GoldDeep, Palette.Violet),
        };
        var body = VectorPath.RoundedRect(12, 44, 76, 44, 6);
        var lid = new VectorPath().MoveTo(12, 48).LineTo(12, 36).CubicTo(12, 16, 88, 16, 88, 36).LineTo(88, 48).Close();
        // Box and lid as one block, so that glow and shadow surround the whole chest instead of
        // showing each part's own at the join.
        var whole = VectorPath.RoundedRect(12, 20, 76, 68, 8);
        k.Glow(whole, 10, glow.WithAlpha(packId == 3 ? 0.8f : 0.45f));
        k.Shadow(whole, 0, 4, 4, Palette.Ink.WithAlpha(0.6f));
        // Both outlines are stroked before either part is filled. The fills then hide the ink
        // inside the chest, leaving 3.5 units around the outside.
        k.Stroke(body, 7, Palette.Ink);
        k.Stroke(lid, 7, Palette.Ink);
        k.Fill(body, k.Vertical(44, 88, wood, woodDark));
        k.Fill(lid, k.Vertical(18, 48, Palette.Lighter(wood, 0.25f), wood));
        // Planks.
        for (int i = 1; i < 3; i++)
            k.Fill(VectorPath.RoundedRect(12, 44 + i * 14.5f, 76, 2.2f, 1), woodDark.WithAlpha(0.6f));
        // Metal bands and corners.
        foreach (float x in new[] { 22f, 70f })
        {
            // The bands at 22 to 30 and 70 to 78 mirror each other around x = 50 and run over lid
            // and body alike.
            var band = VectorPath.RoundedRect(x, 22, 8, 66, 2);
            k.Fill(band, k.Vertical(22, 88, metal, metalDark));
            k.Stroke(band, 2, Palette.Ink.WithAlpha(0.8f));
        }
        // Covers the strip from 44 to 48 where lid and body overlap, and crosses over the bands
        // because it is drawn after them.
        var seam = VectorPath.RoundedRect(10, 44, 80, 6, 2);
        k.Fill(seam, k.Vertical(44, 50, metal, metalDark));
        k.Stroke(seam, 2, Palette.Ink.WithAlpha(0.8f));
        // Lock plate with keyhole.
        var plate = VectorPath.RoundedRect(40, 40, 20, 22, 4);
        k.Stroke(plate, 4, Palette.Ink);
        k.Fill(plate, k.Vertical(40, 62, Palette.Lighter(metal, 0.3f), metalDark));
        k.Fill(VectorPath.Circle(50, 49, 3.2f), Palette.Ink);
        // The slot starts inside the circle above it and widens from 3 to 5 units, so the two
        // fills join into one keyhole.
        k.Fill(VectorPath.Polygon(new(48.5f, 50), new(51.5f, 50), new(52.5f, 57), new(47.5f, 57)), Palette.Ink);
        k.Sheen(lid, 0.3f);
        // Light leaking from the seam.
        k.Glow(VectorPath.RoundedRect(26, 45, 48, 3, 1.5f), 4, Palette.Lighter(glow, 0.5f).WithAlpha(0.9f));
        if (packId >= 2)
            Sparkle(k, 80, 20, 10);
        if (packId == 3)
            Sparkle(k, 20, 26, 7);
        return k.Canvas.ToImage();
    }

    public static RgbaImage Lock(int size)
    {
        var k = new Sketch(size, size);
        var padlock = Glyphs.Padlock(50, 52);
        k.Badge(padlock, Palette.Lighter(Palette.Gold, 0.3f), Palette.GoldDeep);
        k.Fill(VectorPath.Circle(50, 62, 6), Palette.Ink);
        // Starts at the circle's centre, so no gap can show between the two parts of the keyhole.
        k.Fill(VectorPath.RoundedRect(47, 62, 6, 14, 2), Palette.Ink);
        return k.Canvas.ToImage();
    }

    public static RgbaImage RatingArrow(bool up, int size)
    {
        var k = new Sketch(size, size);
        var arrow = Glyphs.Arrow(50, 50, up);
        // Both gradient ends derive from this one colour: jade for up, blood red for down.
        var c = up ? Palette.Jade : Palette.Blood;
        k.Badge(arrow, Palette.Lighter(c, 0.3f), Palette.Darker(c, 0.35f));
        k.Sheen(arrow, 0.3f);
        return k.Canvas.ToImage();
    }

    /// <summary>
    /// The mark of a fatal blow: three claw slashes in blood red, lit from inside. Its own shape, so it never reads
    /// as the tutorial's arrows that tell where to tap.
    /// </summary>
    public static RgbaImage FatalMark(int size)
    {
        var k = new Sketch(size, size);
        for (int i = -1; i <= 1; i++)
        {
            // Shifts the slashes by -22, 0 and 22, so together they span x from 12 to 92.
            float dx = i * 22;
            // A slash: thin at both ends, widest a little above the middle, leaning like a blow from above.
            var slash = VectorPath.Polygon(
                new Vector2(34 + dx, 10), new Vector2(44 + dx, 34), new Vector2(56 + dx, 62), new Vector2(70 + dx, 90),
                new Vector2(60 + dx, 64), new Vector2(44 + dx, 40));
            k.Glow(slash, 6, Palette.Blood.WithAlpha(0.7f));
            // The ink goes under the fill, so only its outer 1.5 units remain and the narrow ends
            // keep their colour.
            k.Stroke(slash, 3, Palette.Ink);
            k.Fill(slash, k.Vertical(10, 90, Color.White, Palette.Blood));
        }
        return k.Canvas.ToImage();
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(Sketch k, float cx, float cy, float r)
    {
        // The inner radius of 0.28 r gives thin rays, and -90 turns the first one straight up. The
        // glow scales with r as well, so small twinkles keep the same look.
        var star = VectorPath.Star(cx, cy, 4, r, r * 0.28f, -90);
        k.Glow(star, r * 0.6f, Color.White.WithAlpha(0.7f));
        k.Fill(star, Color.White);
    }
}
