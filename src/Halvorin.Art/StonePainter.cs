/*
 * Paints one stone icon from its id and look, in fixed coordinates centred on (50, 50) whatever
 * pixel size is asked for. Paint picks a colour, a body shape and a symbol, then lays glow, badge,
 * facets, engraving and sheen over one another, so the order of the calls decides what stays
 * visible. The look settles colour, shape and symbol for known kinds; for unknown ones the id's
 * hash does, and it also shapes the rim of each pebble. Nothing is kept between calls.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>
/// Stone icons. Buff stones are round rune pebbles, upgrade stones hexagonal crystals carrying their weapon,
/// the tier stone a tall diamond with rank chevrons; unknown ids get a colour and shape from their hash.
/// </summary>
public static class StonePainter
{
    /// <summary>
    /// Indexed by StoneLook.WeaponType, so the order must match its weapon words: fist, dagger,
    /// sword, axe, pole. The bound of 5 in Paint must follow the length.
    /// </summary>
    private static readonly Color[] WeaponColours =
    [
        Palette.Blood, Palette.Jade, Palette.Mix(Palette.Ice, Palette.IceDeep, 0.45f), Palette.AccentLight, Palette.Violet,
    ];

    public static RgbaImage Paint(string id, StoneLook look, int size, bool small)
    {
        var k = new Sketch(size, size);
        float outline = small ? 4.5f : 3f;
        uint hash = Palette.Hash(id);
        // The guarded Upgrade arm must stand before the plain one: it keeps the index inside
        // WeaponColours, and a weapon type of -1 falls through to Mist.
        var colour = look.Kind switch
        {
            StoneKind.Soul => Palette.Soul,
            StoneKind.Score => Palette.Gold,
            StoneKind.Progress => Palette.Violet,
            StoneKind.Tier => Palette.AccentLight,
            StoneKind.Luck => Color.FromHex("#8CD64A"),
            StoneKind.Ancient => Color.FromHex("#C9A46A"),
            StoneKind.Upgrade when look.WeaponType is >= 0 and < 5 => WeaponColours[look.WeaponType],
            StoneKind.Upgrade => Palette.Mist,
            _ => Palette.FromHash(hash),
        };
        // 0 is a pebble, 1 a hexagon, 2 a diamond; Facets and the sparkle's position depend on the
        // same number. An unknown id with hash 1000 gives 1000 / 360 = 2, then 2 % 3 = 2, a
        // diamond.
        int shapeKind = look.Kind switch
        {
            StoneKind.Soul or StoneKind.Score or StoneKind.Progress or StoneKind.Luck => 0,
            StoneKind.Upgrade or StoneKind.Ancient => 1,
            StoneKind.Tier => 2,
            _ => (int)(hash / 360 % 3),
        };
        var body = shapeKind switch
        {
            0 => Pebble(hash),
            1 => VectorPath.Star(50, 50, 6, 44, null, -90),
            _ => VectorPath.Polygon(new(50, 4), new(86, 44), new(50, 96), new(14, 44)),
        };
        k.Glow(body, 7, colour.WithAlpha(0.5f));
        k.Badge(body, Palette.Lighter(colour, 0.12f), Palette.Darker(colour, 0.42f), outline);
        Facets(k, body, shapeKind);
        Engrave(k, Symbol(look, hash), small);
        // A smaller coloured flame inside the engraved one. It has to follow Engrave, whose bone
        // fill would otherwise be painted over it.
        if (look.Kind == StoneKind.Soul)
            k.Fill(Glyphs.SoulFlame(49, 64, 0.34f), k.Vertical(50, 80, Palette.Soul, Palette.SoulDeep));
        k.Sheen(body, 0.28f);
        if (!small)
            IconPainter.Sparkle(k, shapeKind == 2 ? 36 : 28, shapeKind == 2 ? 30 : 26, 7);
        return k.Canvas.ToImage();
    }

    // A slightly irregular round stone; the hash keeps the same id always the same shape.
    private static VectorPath Pebble(uint hash)
    {
        var path = new VectorPath();
        int n = 8;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Three hash bits per point, 24 in all, give a wobble from 0 to 1 and so a radius from
            // 40 (bits 000) to 44 (bits 111).
            float wobble = ((hash >> (i * 3)) & 7) / 7f;
            float r = 40 + wobble * 4;
            float a = i * MathF.Tau / n - MathF.PI / 2;
            pts[i] = new Vector2(50 + r * MathF.Cos(a) * 1.04f, 52 + r * MathF.Sin(a) * 0.94f);
        }
        // Smooth closed curve through the points (Catmull-Rom as cubic segments).
        path.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            // The indices wrap so the curve has no seam: for i = 0 the point before is pts[7], and
            // for i = 7 the segment ends on pts[0].
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            path.CubicTo(p1 + (p2 - p0) / 6, p2 - (p3 - p1) / 6, p2);
        }
        return path.Close();
    }

    private static void Facets(Sketch k, VectorPath body, int shapeKind)
    {
        if (shapeKind == 1)
        {
            // Hexagonal crystal: lighter upper-left faces, darker lower-right.
            var c = new Vector2(50, 50);
            for (int i = 0; i < 6; i++)
            {
                float a0 = -MathF.PI / 2 + i * MathF.Tau / 6, a1 = a0 + MathF.Tau / 6;
                // The outer radius equals the body's 44, so the faces reach its corners; 30 is the
                // radius of the hexagon stroked after the loop.
                var p0 = c + 44 * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var p1 = c + 44 * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                var q0 = c + 30 * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var q1 = c + 30 * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                // Cosine of the angle between the face's middle and the upper left (-135°, as y
                // runs down). Face 5 has its middle at -120°, so shade is cos 15° = 0.97 and it
                // gets white at 0.155; face 2, opposite, has -0.97 and gets ink at 0.29.
                float shade = MathF.Cos(a0 + MathF.Tau / 12 + MathF.PI * 0.75f);
                var tint = shade > 0 ? Color.White.WithAlpha(0.16f * shade) : Palette.Ink.WithAlpha(-0.3f * shade);
                k.Fill(VectorPath.Polygon(p0, p1, q1, q0), tint);
            }
            k.Stroke(VectorPath.Star(50, 50, 6, 30, null, -90), 1.5f, Palette.Ink.WithAlpha(0.35f));
        }
        else if (shapeKind == 2)
        {
            // White on the left half, then ink below the widest line. The lower left gets both, so
            // the four quarters differ in tone.
            k.Fill(VectorPath.Polygon(new(50, 4), new(50, 96), new(14, 44)), Color.White.WithAlpha(0.14f));
            k.Fill(VectorPath.Polygon(new(14, 44), new(86, 44), new(50, 96)), Palette.Ink.WithAlpha(0.18f));
        }
        else
        {
            k.FillInside(VectorPath.Ellipse(62, 74, 40, 26), body, Palette.Ink.WithAlpha(0.2f));
        }
    }

    /// <summary>
    /// An upgrade stone with no weapon type gets an arrow. An unknown kind gets a star of 4 to 6
    /// points: hash 1000 gives 4 + 1000 % 3 = 5.
    /// </summary>
    private static VectorPath Symbol(StoneLook look, uint hash) => look.Kind switch
    {
        StoneKind.Soul => Glyphs.SoulFlame(50, 54, 0.72f),
        StoneKind.Score => VectorPath.Star(50, 54, 5, 26, 11),
        StoneKind.Progress => Glyphs.Chevron(50, 42, 40, 22, 9).Add(Glyphs.Chevron(50, 62, 40, 22, 9)),
        StoneKind.Tier => Glyphs.Chevron(50, 34, 30, 16, 7).Add(Glyphs.Chevron(50, 50, 30, 16, 7)).Add(Glyphs.Chevron(50, 66, 30, 16, 7)),
        StoneKind.Luck => Clover(),
        StoneKind.Ancient => Glyphs.Ring(50, 40, 13, 13, 5).Add(Glyphs.Ring(39, 59, 13, 13, 5)).Add(Glyphs.Ring(61, 59, 13, 13, 5)),
        StoneKind.Upgrade => look.WeaponType switch
        {
            0 => Glyphs.Fist(50, 54).Transformed(Scale(0.58f)),
            1 => Glyphs.Diagonal(Glyphs.Dagger(), 56),
            2 => Glyphs.Diagonal(Glyphs.Sword(), 64),
            3 => Glyphs.Diagonal(Glyphs.Axe(), 58),
            4 => Glyphs.Diagonal(Glyphs.Polearm(), 66),
            _ => Glyphs.Arrow(50, 50, true).Transformed(Scale(0.6f)),
        },
        _ => VectorPath.Star(50, 50, 4 + (int)(hash % 3), 24, 10),
    };

    private static VectorPath Clover()
    {
        var clover = new VectorPath();
        // Each heart starts above the centre and is turned about it by 45°, 135°, 225° or 315°,
        // which puts the leaves on the diagonals.
        for (int i = 0; i < 4; i++)
            clover.Add(Glyphs.Heart(50, 31, 0.34f).Transformed(Matrix3x2.CreateRotation(i * MathF.PI / 2 + MathF.PI / 4, new Vector2(50, 50))));
        clover.Add(new VectorPath().MoveTo(49, 52).QuadTo(53, 66, 62, 78).LineTo(58, 80).QuadTo(48, 68, 46, 52).Close());
        return clover;
    }

    /// <summary>
    /// Scales about (50, 50), so a shrunken symbol stays centred on the stone.
    /// </summary>
    private static Matrix3x2 Scale(float s) => Matrix3x2.CreateScale(s, new Vector2(50, 50));

    // A carved symbol: a dark cut with a light rim below it.
    private static void Engrave(Sketch k, VectorPath symbol, bool small)
    {
        // The order matters: the light copy goes down first, shifted, so that it shows only past
        // the dark stroke, and the fill comes last to cover the stroke's inner half.
        k.Shadow(symbol, 0, small ? 2.5f : 1.8f, 0.6f, Color.White.WithAlpha(0.35f));
        k.Stroke(symbol, small ? 5 : 4, Palette.Ink.WithAlpha(0.75f));
        k.Fill(symbol, k.Vertical(20, 80, Palette.Bone, Palette.Mix(Palette.Bone, Palette.Mist, 0.6f)));
    }
}
