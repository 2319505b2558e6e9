/*
 * Builds the outlines that the icon and menu painters fill, stroke and shade. Compact symbols are
 * either drawn around (0, 0) and then scaled and moved, or have the centre added to their
 * coordinates. Weapons lie along +x instead, and Diagonal centres, scales, turns and places them.
 * Composite shapes start from one path and Add further pieces to it, usually overlapping so that
 * they read as one silhouette. There is no shared state, but painters repeat some of these
 * proportions and positions for facets, bands and sand, so a changed outline has to be matched
 * there.
 */
using System.Numerics;

namespace Halvorin.Art;

/// <summary>Outlines of the game's symbols in a 100 × 100 design box (y down), centred near (50, 50).</summary>
public static class Glyphs
{
    /// <summary>A wisp of soul fire: a teardrop whose tip curls to the right.</summary>
    public static VectorPath SoulFlame(float cx = 50, float cy = 54, float size = 1)
    {
        // The points surround (0, 0), from the tip at y = -44 to the base at y = 34, so size
        // scales the flame about the spot that lands on (cx, cy).
        var p = new VectorPath()
            .MoveTo(0, 34)
            .CubicTo(-22, 34, -30, 16, -28, 2)
            .CubicTo(-26, -14, -12, -20, -8, -34)
            .CubicTo(-4, -26, 2, -24, 4, -18)
            .CubicTo(6, -30, 14, -40, 22, -44)
            .CubicTo(18, -30, 30, -18, 29, 2)
            .CubicTo(28, 20, 18, 34, 0, 34)
            .Close();
        // Matrices apply left to right, so the scale comes first. The other way round, cx and cy
        // would be scaled too: size 0.52 would put a centre of 48 at about 25.
        return p.Transformed(Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(cx, cy));
    }

    /// <summary>A cut gem: an octagon-ish outline with a flat table on top.</summary>
    public static VectorPath Gem(float cx = 50, float cy = 52, float r = 36) => VectorPath.Polygon(
        new(cx - r * 0.55f, cy - r * 0.78f), new(cx + r * 0.55f, cy - r * 0.78f), new(cx + r, cy - r * 0.2f),
        new(cx, cy + r), new(cx - r, cy - r * 0.2f));

    /// <summary>
    /// The zigzag is symmetric in height only, 44 units above and below its origin; sideways it
    /// runs from -26 to 26.
    /// </summary>
    public static VectorPath LightningBolt(float cx = 50, float cy = 50, float size = 1) => VectorPath.Polygon(
        P(8, -44), P(-26, 6), P(-4, 6), P(-12, 44), P(26, -8), P(4, -8), P(14, -44))
        .Transformed(Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(cx, cy));

    /// <summary>
    /// One closed outline, down the right side and back up the left. The glass is 52 units wide at
    /// the ends and 12 at the waist, which lies exactly at cy.
    /// </summary>
    public static VectorPath Hourglass(float cx = 50, float cy = 50) => new VectorPath()
        .MoveTo(cx - 26, cy - 40).LineTo(cx + 26, cy - 40).LineTo(cx + 26, cy - 32)
        .CubicTo(cx + 26, cy - 12, cx + 8, cy - 6, cx + 6, cy)
        .CubicTo(cx + 8, cy + 6, cx + 26, cy + 12, cx + 26, cy + 32).LineTo(cx + 26, cy + 40)
        .LineTo(cx - 26, cy + 40).LineTo(cx - 26, cy + 32)
        .CubicTo(cx - 26, cy + 12, cx - 8, cy + 6, cx - 6, cy)
        .CubicTo(cx - 8, cy - 6, cx - 26, cy - 12, cx - 26, cy - 32).Close();

    /// <summary>
    /// Scaling keeps the origin at (cx, cy), so two shields with the same centre and different
    /// sizes nest. At size 0.68 around y = 50 the outline runs from about 21.4 to 79.9, inside the
    /// 8 to 94 of size 1.
    /// </summary>
    public static VectorPath Shield(float cx = 50, float cy = 50, float size = 1) => new VectorPath()
        .MoveTo(0, -42).CubicTo(12, -34, 24, -32, 36, -32).LineTo(36, -4)
        .CubicTo(36, 20, 20, 36, 0, 44).CubicTo(-20, 36, -36, 20, -36, -4).LineTo(-36, -32)
        .CubicTo(-24, -32, -12, -34, 0, -42).Close()
        .Transformed(Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(cx, cy));

    /// <summary>
    /// Starts at the notch between the lobes, 18 units above the centre, and passes the point 40
    /// units below it on the way back.
    /// </summary>
    public static VectorPath Heart(float cx = 50, float cy = 50, float size = 1) => new VectorPath()
        .MoveTo(0, -18).CubicTo(8, -36, 38, -34, 38, -8).CubicTo(38, 12, 16, 26, 0, 40)
        .CubicTo(-16, 26, -38, 12, -38, -8).CubicTo(-38, -34, -8, -36, 0, -18).Close()
        .Transformed(Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(cx, cy));

    /// <summary>An open ring arc with an arrow head at its end: a cycle, a return.</summary>
    public static VectorPath CycleArrow(float cx = 50, float cy = 50, float r = 30, float thickness = 12)
    {
        // The ring is one closed outline: the outer edge forwards, the arrow head, then the inner
        // edge backwards. Walking the inner edge forwards would make the outline cross itself.
        var p = new VectorPath();
        // With y down, growing angles turn clockwise on screen. The arc goes from -63° (upper
        // right) through the bottom to 225° (upper left), a sweep of 288° that leaves a 72° gap at
        // the top.
        float start = -0.35f * MathF.PI, end = 1.25f * MathF.PI;
        // Forty segments over 288° make 7.2° each, fine enough for straight lines to pass as a
        // curve at icon size.
        int n = 40;
        for (int i = 0; i <= n; i++)
        {
            float a = start + (end - start) * i / n;
            var v = new Vector2(cx + (r + thickness / 2) * MathF.Cos(a), cy + (r + thickness / 2) * MathF.Sin(a));
            if (i == 0)
                p.MoveTo(v);
            else
                p.LineTo(v);
        }
        // Arrow head at the end of the arc, pointing along the turn.
        var tip = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The derivative of (cos, sin) is the direction in which the angle grows. The vector
        // called tip is the outward radial direction, not the arrow's point.
        var tangent = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var basePoint = new Vector2(cx, cy) + tip * r;
        // The head's base reaches 1.3 thicknesses to each side of the ring's centre line, where
        // the band reaches only half. For thickness 12 that is 15.6 against 6, and the point lies
        // 19.2 ahead.
        p.LineTo(basePoint + tip * (thickness * 1.3f));
        p.LineTo(basePoint + tangent * thickness * 1.6f);
        p.LineTo(basePoint - tip * (thickness * 1.3f));
        // Uses the same angles as the outer edge in reverse, so both ends of the band are cut
        // along a radius.
        for (int i = n; i >= 0; i--)
        {
            float a = start + (end - start) * i / n;
            p.LineTo(new Vector2(cx + (r - thickness / 2) * MathF.Cos(a), cy + (r - thickness / 2) * MathF.Sin(a)));
        }
        return p.Close();
    }

    /// <summary>A double-headed horizontal arrow: reach.</summary>
    public static VectorPath RangeArrow(float cx = 50, float cy = 50) => VectorPath.Polygon(
        new(cx - 44, cy), new(cx - 22, cy - 20), new(cx - 22, cy - 8), new(cx + 22, cy - 8), new(cx + 22, cy - 20),
        new(cx + 44, cy), new(cx + 22, cy + 20), new(cx + 22, cy + 8), new(cx - 22, cy + 8), new(cx - 22, cy + 20));

    /// <summary>
    /// The lid's bottom edge is at cy - 12 and the box's top at cy - 14, so the two overlap by 2
    /// units and no gap shows.
    /// </summary>
    public static VectorPath GiftBox(float cx = 50, float cy = 56) =>
        VectorPath.RoundedRect(cx - 34, cy - 14, 68, 42, 5).Add(VectorPath.RoundedRect(cx - 38, cy - 28, 76, 16, 4));

    /// <summary>
    /// Both loops start at the knot (cx, cy - 28), which is the top of GiftBox's lid for the same
    /// centre. Pass both methods the same cx and cy.
    /// </summary>
    public static VectorPath GiftBow(float cx = 50, float cy = 56) => new VectorPath()
        .MoveTo(cx, cy - 28).CubicTo(cx - 8, cy - 46, cx - 30, cy - 46, cx - 24, cy - 32).CubicTo(cx - 20, cy - 26, cx - 8, cy - 28, cx, cy - 28).Close()
        .MoveTo(cx, cy - 28).CubicTo(cx + 20, cy - 26, cx + 8, cy - 28, cx + 24, cy - 32).CubicTo(cx + 30, cy - 46, cx + 8, cy - 46, cx, cy - 28).Close();

    /// <summary>A straight sword along +x from the origin (pommel at 0), length about 100.</summary>
    public static VectorPath Sword(float bladeLength = 62, float bladeWidth = 11)
    {
        // The pieces overlap along x: pommel -2 to 10, grip 6 to 26, guard 24 to 32, blade from
        // 30. Moving one without its neighbour can open a gap.
        var p = VectorPath.Circle(4, 0, 6);
        p.Add(VectorPath.RoundedRect(6, -4, 20, 8, 3));
        p.Add(VectorPath.RoundedRect(24, -15, 8, 30, 3));
        // The point adds 12 units beyond bladeLength, so the default sword ends at 30 + 62 + 12 =
        // 104.
        p.Add(VectorPath.Polygon(new(30, -bladeWidth / 2), new(30 + bladeLength, -bladeWidth / 2), new(30 + bladeLength + 12, 0),
            new(30 + bladeLength, bladeWidth / 2), new(30, bladeWidth / 2)));
        return p;
    }

    /// <summary>
    /// Only the blade changes; the hilt keeps its size. The tip is at 30 + 36 + 12 = 78.
    /// </summary>
    public static VectorPath Dagger() => Sword(36, 13);

    public static VectorPath Axe()
    {
        var p = VectorPath.RoundedRect(0, -4.5f, 92, 9, 4);
        // The head straddles the haft symmetrically about y = 0, which lets Diagonal place it
        // without centring it in y.
        p.Add(new VectorPath().MoveTo(56, -6).CubicTo(60, -26, 74, -36, 92, -38).CubicTo(84, -18, 84, 18, 92, 38)
            .CubicTo(74, 36, 60, 26, 56, 6).Close());
        return p;
    }

    public static VectorPath Polearm()
    {
        var p = VectorPath.RoundedRect(0, -3.5f, 84, 7, 3);
        // The notch at x = 82 lies within the shaft, which ends at 84, so head and shaft still
        // join. The collar added next covers the head's back corners at x = 78.
        p.Add(VectorPath.Polygon(new(78, -10), new(96, -5), new(112, 0), new(96, 5), new(78, 10), new(82, 0)));
        p.Add(VectorPath.RoundedRect(74, -7, 7, 14, 2));
        return p;
    }

    /// <summary>A clenched fist wearing a knuckle guard, knuckles up.</summary>
    public static VectorPath Fist(float cx = 50, float cy = 52)
    {
        var p = VectorPath.RoundedRect(cx - 30, cy - 12, 60, 40, 12);
        // Four fingers of 15 units fill the 60-unit palm exactly. They reach down to cy - 4, 8
        // units past the palm's top, which hides their rounded lower ends.
        for (int i = 0; i < 4; i++)
            p.Add(VectorPath.RoundedRect(cx - 30 + i * 15, cy - 30, 15, 26, 7));
        p.Add(VectorPath.RoundedRect(cx - 40, cy - 8, 18, 26, 8));
        return p;
    }

    /// <summary>A wide conical travelling hat with a crown band.</summary>
    public static VectorPath Hat(float cx = 50, float cy = 58) => new VectorPath()
        .MoveTo(cx - 46, cy + 12).CubicTo(cx - 34, cy + 2, cx - 20, cy - 2, cx - 16, cy - 8)
        .CubicTo(cx - 10, cy - 26, cx - 4, cy - 38, cx, cy - 40).CubicTo(cx + 4, cy - 38, cx + 10, cy - 26, cx + 16, cy - 8)
        .CubicTo(cx + 20, cy - 2, cx + 34, cy + 2, cx + 46, cy + 12)
        .CubicTo(cx + 30, cy + 22, cx - 30, cy + 22, cx - 46, cy + 12).Close();

    /// <summary>
    /// The inner ellipse runs the opposite way, so under a non-zero winding rule it cuts a hole.
    /// Its ry shrinks in proportion to rx: 38 by 24 with thickness 11 gives 27 by about 17.
    /// Thickness must stay below rx.
    /// </summary>
    public static VectorPath Ring(float cx, float cy, float rx, float ry, float thickness) =>
        VectorPath.Ellipse(cx, cy, rx, ry).Add(VectorPath.Ellipse(cx, cy, rx - thickness, ry - thickness * ry / rx).Reversed());

    public static VectorPath Cape(float cx = 50, float cy = 50) => new VectorPath()
        .MoveTo(cx - 16, cy - 36).LineTo(cx + 16, cy - 36)
        .CubicTo(cx + 24, cy - 10, cx + 36, cy + 18, cx + 40, cy + 40)
        .CubicTo(cx + 26, cy + 34, cx + 20, cy + 44, cx + 8, cy + 38)
        .CubicTo(cx, cy + 46, cx - 10, cy + 36, cx - 18, cy + 42)
        .CubicTo(cx - 26, cy + 34, cx - 34, cy + 42, cx - 40, cy + 38)
        .CubicTo(cx - 34, cy + 14, cx - 24, cy - 10, cx - 16, cy - 36).Close();

    /// <summary>A head and shoulders.</summary>
    public static VectorPath Bust(float cx = 50, float cy = 50)
    {
        // The head ends at cy + 1 and the shoulders start at cy + 4, so a 3-unit gap separates
        // them.
        var p = VectorPath.Circle(cx, cy - 16, 17);
        p.Add(new VectorPath().MoveTo(cx - 38, cy + 40).CubicTo(cx - 38, cy + 14, cx - 22, cy + 4, cx, cy + 4)
            .CubicTo(cx + 22, cy + 4, cx + 38, cy + 14, cx + 38, cy + 40).Close());
        return p;
    }

    public static VectorPath Trophy(float cx = 50, float cy = 50)
    {
        var p = new VectorPath().MoveTo(cx - 26, cy - 38).LineTo(cx + 26, cy - 38).CubicTo(cx + 26, cy - 6, cx + 16, cy + 6, cx + 5, cy + 9)
            .LineTo(cx + 5, cy + 20).LineTo(cx - 5, cy + 20).LineTo(cx - 5, cy + 9).CubicTo(cx - 16, cy + 6, cx - 26, cy - 6, cx - 26, cy - 38).Close();
        p.Add(VectorPath.RoundedRect(cx - 20, cy + 18, 40, 9, 3));
        p.Add(VectorPath.RoundedRect(cx - 26, cy + 27, 52, 11, 3));
        // The handles are centred 1 unit outside the cup's rim, so their inner halves disappear
        // into the cup and only the outer halves show as loops.
        p.Add(Ring(cx - 27, cy - 22, 13, 13, 5.5f));
        p.Add(Ring(cx + 27, cy - 22, 13, 13, 5.5f));
        return p;
    }

    /// <summary>
    /// Thickness is measured along the base, and the inner apex drops by 1.3 times as much. Keep
    /// thickness below w / 2, or the legs' inner corners pass each other.
    /// </summary>
    public static VectorPath Chevron(float cx, float cy, float w, float h, float thickness) => VectorPath.Polygon(
        new(cx - w / 2, cy + h / 2), new(cx, cy - h / 2), new(cx + w / 2, cy + h / 2),
        new(cx + w / 2 - thickness, cy + h / 2), new(cx, cy - h / 2 + thickness * 1.3f), new(cx - w / 2 + thickness, cy + h / 2));

    public static VectorPath Padlock(float cx = 50, float cy = 50)
    {
        var p = VectorPath.RoundedRect(cx - 28, cy - 6, 56, 44, 8);
        // The shackle is a closed band, 20 units from the centre outside and 11 inside, so 9
        // thick. Its feet stand on the body's top edge at cy - 6.
        p.Add(new VectorPath().MoveTo(cx - 20, cy - 6).LineTo(cx - 20, cy - 18).CubicTo(cx - 20, cy - 48, cx + 20, cy - 48, cx + 20, cy - 18)
            .LineTo(cx + 20, cy - 6).LineTo(cx + 11, cy - 6).LineTo(cx + 11, cy - 18).CubicTo(cx + 11, cy - 36, cx - 11, cy - 36, cx - 11, cy - 18)
            .LineTo(cx - 11, cy - 6).Close());
        return p;
    }

    public static VectorPath Arrow(float cx, float cy, bool up)
    {
        // The sign mirrors the y offsets around cy: up puts the point at cy - 40, down puts it at
        // cy + 40.
        float s = up ? 1 : -1;
        return VectorPath.Polygon(new(cx, cy - 40 * s), new(cx + 36, cy), new(cx + 14, cy), new(cx + 14, cy + 38 * s),
            new(cx - 14, cy + 38 * s), new(cx - 14, cy), new(cx - 36, cy));
    }

    /// <summary>Places a glyph drawn along +x (like <see cref="Sword"/>) diagonally across the box.</summary>
    public static VectorPath Diagonal(VectorPath alongX, float length, float cx = 50, float cy = 50, float angleDeg = -45)
    {
        // Only x is centred and measured, so the glyph should be balanced around y = 0 and must
        // have some width, since the width divides length.
        var (minX, _, maxX, _) = alongX.Bounds();
        float scale = length / (maxX - minX);
        // Centring precedes scaling and turning so that both act about the glyph's middle. With y
        // down, the default -45° points the tip to the upper right.
        return alongX.Transformed(Matrix3x2.CreateTranslation(-(minX + maxX) / 2, 0) * Matrix3x2.CreateScale(scale) *
            Matrix3x2.CreateRotation(angleDeg * MathF.PI / 180) * Matrix3x2.CreateTranslation(cx, cy));
    }

    private static Vector2 P(float x, float y) => new(x, y);
}
