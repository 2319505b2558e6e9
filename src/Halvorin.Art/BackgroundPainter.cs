/*
 * Builds each background from vector shapes, gradients and noise. PaintLayer finds a layer's band
 * in Layers, makes a canvas for just those rows and hands it to one scene painter; PaintStillLand
 * and PaintStack lay such canvases over each other, reusing those the caller already has. Painters
 * use rows of the whole frame, not of the band, so their shapes have to fit the band given in
 * Layers. Tiling rests on Periodic for outlines and on Wrapped for separate shapes. Generators
 * have fixed seeds, so pictures repeat, and an added random draw shifts everything later drawn
 * from that generator.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>
/// The three backgrounds, each as parallax layers painted in the 1280 × 720 frame: 0 dusk over the mountains,
/// 1 a rainy night forest, 2 a bright snowy morning. Every layer except the sky wraps horizontally, so two copies
/// side by side tile without a seam. The fighters stand on the ground line (row 560, world y = -200). Rows are
/// those of the view; columns run over the wider tile, whose centre column is the view's centre.
/// </summary>
public static class BackgroundPainter
{
    /// <summary>The view the layers are composed for.</summary>
    public const int ViewWidth = 1280;
    public const int ViewHeight = 720;

    /// <summary>
    /// Layers are painted wider and deeper than the view (one tile repeats every <see cref="Width"/> pixels) so that
    /// a shaking camera never sees past their edges.
    /// </summary>
    public const int Margin = 64;
    /// <summary>
    /// 1280 + 2 × 64 = 1408, the period that Periodic, WrapDistance and Wrapped all work with. A
    /// view column becomes a tile column by adding Margin.
    /// </summary>
    public const int Width = ViewWidth + 2 * Margin;
    public const int Height = ViewHeight + 48;
    public const int GroundRow = 560;

    /// <summary>
    /// Back to front. PaintStack draws in this order and PaintStillLand compares positions in it,
    /// so moving a name changes what covers what.
    /// </summary>
    public static readonly string[] LayerNames = ["Sky", "Clouds", "Far", "Mid", "Near"];

    /// <summary>
    /// The rainy forest has its own bands because its Mid trunks and leaves reach the top of the
    /// frame, while the other scenes' Mid starts at row 300. Any number except 1 gets the second
    /// set, so this method does not reject an unknown background.
    /// </summary>
    public static BackgroundLayerArt[] Layers(int background) => background switch
    {
        1 =>
        [
            new("Sky", 0, Height), new("Clouds", 0, 330), new("Far", 250, 370), new("Mid", 0, 620), new("Near", 520, Height - 520),
        ],
        _ =>
        [
            new("Sky", 0, Height), new("Clouds", 30, 320), new("Far", 150, 450), new("Mid", 300, 320), new("Near", 520, Height - 520),
        ],
    };

    /// <summary>One layer, painted on a canvas holding just its band of rows.</summary>
    public static Canvas PaintLayer(int background, string layer)
    {
        // Array.Find gives a default struct when nothing matches, which shows as a null Name. An
        // unknown background with a known layer name passes this test and is refused by the
        // switch's default case instead.
        var band = Array.Find(Layers(background), l => l.Name == layer);
        if (band.Name == null)
            throw new ArgumentException($"No layer {layer} in background {background}.");
        // The third argument is the band's top row, which lets the painters below keep using frame
        // rows: the ground line is 560 on a canvas whose first row is 520 as well.
        var c = new Canvas(Width, band.Height, band.Top);
        switch (background, layer)
        {
            case (0, "Sky"): DuskSky(c); break;
            case (0, "Clouds"): DuskClouds(c); break;
            case (0, "Far"): DuskMountains(c); break;
            case (0, "Mid"): DuskHills(c); break;
            case (0, "Near"): Ground(c, 0); break;
            case (1, "Sky"): NightSky(c); break;
            case (1, "Clouds"): NightClouds(c); break;
            case (1, "Far"): NightFarForest(c); break;
            case (1, "Mid"): NightTrees(c); break;
            case (1, "Near"): Ground(c, 1); break;
            case (2, "Sky"): MorningSky(c); break;
            case (2, "Clouds"): MorningClouds(c); break;
            case (2, "Far"): SnowMountains(c); break;
            case (2, "Mid"): SnowPines(c); break;
            case (2, "Near"): Ground(c, 2); break;
            default: throw new ArgumentException($"No layer {layer} in background {background}.");
        }
        return c;
    }

    /// <summary>
    /// The layers in front of the clouds (far, mid, near) stacked into one band from the highest one's top row down:
    /// what a screen whose camera never moves shows of them, for a third of the blending.
    /// </summary>
    public static Canvas PaintStillLand(int background, IReadOnlyDictionary<string, Canvas>? painted = null)
    {
        // Picks the layers by their place in LayerNames, so a layer added after Clouds joins the
        // stack without a change here.
        var front = Layers(background).Where(l => Array.IndexOf(LayerNames, l.Name) > Array.IndexOf(LayerNames, "Clouds")).ToArray();
        int top = front.Min(l => l.Top);
        // Spans from the highest top to the lowest bottom. For dusk that is rows 150 to 768, a
        // height of 618; for the forest Mid starts at 0, so the band is the full 768.
        var land = new Canvas(Width, front.Max(l => l.Top + l.Height) - top, top);
        foreach (var layer in front)
            land.Draw(painted != null && painted.TryGetValue(layer.Name, out var c) ? c : PaintLayer(background, layer.Name));
        return land;
    }

    /// <summary>Every layer stacked, with a few particles and a vignette: the loading screen picture (view size).</summary>
    public static RgbaImage PaintFull(int background, IReadOnlyDictionary<string, Canvas>? painted = null) =>
        PaintStack(background, painted).ToImage(Margin, 0, ViewWidth, ViewHeight);

    /// <summary>
    /// Stacks at full tile size, and PaintFull then cuts the view out of it, so particles and
    /// vignette are placed in tile columns. Layers absent from the given dictionary are painted on
    /// the spot, so a partly filled one works.
    /// </summary>
    private static Canvas PaintStack(int background, IReadOnlyDictionary<string, Canvas>? painted = null)
    {
        var full = new Canvas(Width, Height);
        foreach (var name in LayerNames)
            full.Draw(painted != null && painted.TryGetValue(name, out var c) ? c : PaintLayer(background, name));
        // A seed per background keeps the particles in the same places on every call.
        var rng = new Random(40 + background);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.NextSingle() * Width, y = rng.NextSingle() * Height;
            switch (background)
            {
                case 0:
                    var ember = VectorPath.Circle(x, y, 1 + rng.NextSingle() * 1.8f);
                    full.Glow(ember, 4, Palette.AccentLight.WithAlpha(0.5f));
                    full.Fill(ember, Palette.Gold.WithAlpha(0.8f));
                    break;
                case 1:
                    full.Stroke(new VectorPath().MoveTo(x, y).LineTo(x - 6, y + 34), 1.6f, Palette.Ice.WithAlpha(0.28f));
                    break;
                default:
                    full.Fill(VectorPath.Circle(x, y, 1.5f + rng.NextSingle() * 2.5f), Color.White.WithAlpha(0.85f));
                    break;
            }
        }
        // Clear out to 55% of the radius, then darkening to the rim. The centre column is 1408 / 2
        // = 704, which is 640, the middle of the view, once the margin of 64 is cut off.
        full.Flood(Paint.Radial(new(Width / 2f, ViewHeight / 2f), ViewWidth * 0.75f, ViewHeight * 0.9f,
            (0.55f, Palette.Ink.WithAlpha(0)), (1, Palette.Ink.WithAlpha(0.55f))));
        return full;
    }

    // ---- shared shapes ----

    /// <summary>Smooth noise with period <see cref="Width"/>, about -1..1.</summary>
    public static float Periodic(float x, int seed, int octaves = 4, int baseFrequency = 2)
    {
        float sum = 0, amp = 1, norm = 0;
        // Scrambles the seed so that neighbouring seeds give unrelated phases. The arithmetic
        // relies on uint overflow wrapping round.
        uint h = (uint)seed * 747796405u + 2891336453u;
        for (int k = 0; k < octaves; k++)
        {
            h = h * 1664525u + 1013904223u;
            // The top 24 bits of the hash divided by 2^24 give a fraction from 0 up to 1, and so a
            // phase within one turn.
            float phase = (h >> 8) / 16777216f * MathF.Tau;
            // Frequencies stay whole numbers of waves per tile (2, 4, 8, 16 by default), which is
            // what makes the value at x and at x + Width the same. A fractional frequency would
            // open a seam.
            int f = baseFrequency << k;
            sum += amp * MathF.Sin(MathF.Tau * f * x / Width + phase);
            norm += amp;
            amp *= 0.5f;
        }
        // Dividing by the summed amplitudes (1 + 0.5 + 0.25 + 0.125 = 1.875 for four octaves)
        // keeps the result within -1..1. At least one octave is needed, or this is 0 / 0.
        return sum / norm;
    }

    /// <summary>The area below y = <paramref name="top"/>(x) down to <paramref name="bottom"/>, one tile wide with a margin.</summary>
    public static VectorPath Skyline(Func<float, float> top, float bottom, float step = 4)
    {
        // The outline starts and ends 8 pixels outside the tile, so its upright sides stay out of
        // the picture. The step must be above zero for the loop to end.
        var p = new VectorPath().MoveTo(-8, bottom);
        for (float x = -8; x <= Width + 8; x += step)
            p.LineTo(x, top(x));
        return p.LineTo(Width + 8, bottom).Close();
    }

    /// <summary>The area above y = <paramref name="line"/>(x), for clipping snow caps and sheens.</summary>
    private static VectorPath Above(Func<float, float> line, float top = -10)
    {
        var p = new VectorPath().MoveTo(-8, top).LineTo(Width + 8, top);
        // Runs right to left because the top edge was drawn left to right; going the same way
        // twice would make the outline cross itself.
        for (float x = Width + 8; x >= -8; x -= 4)
            p.LineTo(x, line(x));
        return p.Close();
    }

    /// <summary>
    /// X is the summit's column, Height its rise above the range's base row, and Slope the rows
    /// lost per column away from the summit, so a flank reaches the base after Height / Slope
    /// columns.
    /// </summary>
    private readonly record struct Peak(float X, float Height, float Slope);

    /// <summary>
    /// Shortest signed way round the tile, at most half a tile either way. From column 10 to column
    /// 1400 is 1390, which becomes -18. The remainder keeps its sign and stays under one tile, so
    /// one correction is enough.
    /// </summary>
    private static float WrapDistance(float dx)
    {
        dx %= Width;
        if (dx > Width / 2f)
            dx -= Width;
        if (dx < -Width / 2f)
            dx += Width;
        return dx;
    }

    /// <summary>
    /// Takes the highest of the tent-shaped peaks at x, never below the base, then adds noise. With
    /// base 520, a peak of height 200 and slope 1 that is 50 columns away gives 150, so row 370
    /// before noise. Wrapped distances let a peak near one edge carry on at the other.
    /// </summary>
    private static float MountainTop(float x, Peak[] peaks, float baseY, int seed, float rough)
    {
        float h = 0;
        foreach (var p in peaks)
            h = MathF.Max(h, p.Height - p.Slope * MathF.Abs(WrapDistance(x - p.X)));
        return baseY - h + rough * Periodic(x, seed, 4, 16);
    }

    /// <summary>
    /// Gives each peak its own slot and places it in the first 60% of it, so neighbours keep at
    /// least 40% of a slot apart. With five peaks a slot is 281.6 columns wide. The order of the
    /// draws, column, height, slope, is part of the look.
    /// </summary>
    private static Peak[] RandomPeaks(int seed, int count, float minH, float maxH, float minSlope, float maxSlope)
    {
        var rng = new Random(seed);
        var peaks = new Peak[count];
        for (int i = 0; i < count; i++)
            peaks[i] = new Peak((i + rng.NextSingle() * 0.6f) * Width / count, minH + rng.NextSingle() * (maxH - minH),
                minSlope + rng.NextSingle() * (maxSlope - minSlope));
        return peaks;
    }

    /// <summary>A mountain range with a lit and a shaded flank on every peak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static VectorPath Range(Canvas c, Peak[] peaks, float baseY, int seed, Paint body, Color shade, float bottom, bool shadeLeft = false)
    {
        // The ridge carries 5 rows of noise; the flanks below are drawn from the plain slopes and
        // get their rough edge only from the mask of this shape.
        var shape = Skyline(x => MountainTop(x, peaks, baseY, seed, 5), bottom);
        c.Fill(shape, body);
        var mask = c.Mask(shape);
        foreach (var p in peaks)
            foreach (float offset in new[] { -Width, 0f, Width })
            {
                // Each peak is tried one tile to the left, in place and one to the right, so shade
                // that leaves one edge comes in at the other. Copies wholly outside the tile are
                // skipped before the costly masking.
                float px = p.X + offset, run = p.Height / p.Slope;
                if (px + run < -10 || px - run > Width + 10)
                    continue;
                // The outline starts 6 rows above the summit and follows the slope 4 rows above
                // it, so the shade reaches up to the noisy ridge. What sticks out is cut away by
                // the mask.
                var flank = new VectorPath().MoveTo(px, baseY - p.Height - 6);
                for (float d = 0; d <= run; d += 6)
                    flank.LineTo(px + d, baseY - p.Height + p.Slope * d - 4);
                flank.LineTo(px + run, bottom);
                flank.LineTo(px + run * 0.3f, bottom);
                for (float t = 1; t >= 0; t -= 0.125f)
                {
                    // Sways the inner edge 5 columns right and left on alternate eighths of the
                    // way, fading to nothing at the summit. At t = 1 it is +5, at t = 0.875 about
                    // -4.4, at t = 0 it is 0.
                    float zig = (t * 8 % 2 < 1 ? 1 : -1) * 5 * t;
                    flank.LineTo(px + run * 0.3f * t + zig, baseY - p.Height + (p.Height + (bottom - baseY)) * t);
                }
                flank.Close();
                if (shadeLeft)
                    flank = flank.Transformed(Matrix3x2.CreateTranslation(-px, 0) * Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(px, 0));
                // Multiplying the two coverages keeps the shade inside the mountains with soft
                // edges. The flank's mask has its own origin, so its X and Y are added before
                // looking up the other one.
                var fm = c.Mask(flank);
                for (int y = 0; y < fm.Height; y++)
                    for (int x = 0; x < fm.Width; x++)
                        fm.Alpha[y * fm.Width + x] *= mask.At(fm.X + x, fm.Y + y);
                c.Composite(fm, Paint.Solid(shade));
            }
        // Handed back so that the caller can clip snow to exactly this outline.
        return shape;
    }

    /// <summary>A pine silhouette standing on (x, baseY).</summary>
    public static VectorPath Pine(float x, float baseY, float height, float width, int tiers = 4)
    {
        float top = baseY - height;
        // Only the right half is worked out, from the tip down; the left half is mirrored from it
        // below.
        var right = new List<Vector2> { new(x, top) };
        float trunkTop = baseY;
        for (int t = 0; t < tiers; t++)
        {
            float f = (t + 1f) / tiers;
            // Tier edges run from the top down to 90% of the height, leaving the last tenth for
            // the trunk. For height 100 and four tiers they lie 36, 54, 72 and 90 below the tip.
            float yb = top + height * (0.18f + 0.72f * f);
            float wb = width / 2 * (0.4f + 0.6f * f);
            right.Add(new(x + wb, yb));
            // Cuts back in to 42% of the tier's half width and slightly up, which makes the
            // drooping branch ends. The lowest tier goes straight to the trunk instead.
            if (t < tiers - 1)
                right.Add(new(x + wb * 0.42f, yb - height * 0.05f));
            trunkTop = yb;
        }
        right.Add(new(x + width * 0.06f, trunkTop));
        right.Add(new(x + width * 0.06f, baseY));
        var pts = new List<Vector2>(right);
        // Walks back up so the outline closes without crossing, and stops before index 0 because
        // the tip lies on the axis and would be doubled.
        for (int i = right.Count - 1; i >= 1; i--)
            pts.Add(new(2 * x - right[i].X, right[i].Y));
        return VectorPath.Polygon(pts.ToArray());
    }

    /// <summary>A heap of overlapping circles on a flat bottom.</summary>
    private static VectorPath Cloud(Random rng, float x, float y, float width, float height)
    {
        var p = VectorPath.RoundedRect(x - width / 2, y - height * 0.35f, width, height * 0.35f, height * 0.17f);
        // Four to six puffs, the widest in the middle through the sine below. The shape depends on
        // the generator passed in, so a caller drawing a wrapped copy has to pass one in the same
        // state to get the same cloud.
        int puffs = 4 + rng.Next(3);
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float r = height * (0.3f + 0.5f * MathF.Sin(t * MathF.PI)) * (0.8f + 0.3f * rng.NextSingle());
            p.Add(VectorPath.Circle(x - width / 2 + width * t, y - height * 0.35f - r * 0.3f, r));
        }
        return p;
    }

    /// <summary>
    /// Gives the column itself and, where the shape crosses an edge, the column one tile away, so
    /// the cut-off part appears on the other side. Column 20 with half width 50 gives 20 and 1428.
    /// The half width must cover all that is drawn round the column, or a seam shows.
    /// </summary>
    private static IEnumerable<float> Wrapped(float x, float halfWidth)
    {
        yield return x;
        if (x - halfWidth < 0)
            yield return x + Width;
        if (x + halfWidth > Width)
            yield return x - Width;
    }

    private static void Stars(Canvas c, int seed, int count, float maxY, float alpha)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // The product of two random numbers leans towards 0, so stars crowd near the top and
            // thin out towards maxY. They are not wrapped, as the sky does not tile.
            float x = rng.NextSingle() * Width, y = rng.NextSingle() * rng.NextSingle() * maxY;
            float r = 0.6f + rng.NextSingle() * 1.3f;
            var dot = VectorPath.Circle(x, y, r);
            // Radii run from 0.6 to 1.9, so only the largest, somewhat under a quarter, get a
            // glow.
            if (r > 1.6f)
                c.Glow(dot, 3, Color.White.WithAlpha(alpha * 0.5f));
            c.Fill(dot, Color.White.WithAlpha(alpha * (0.4f + 0.6f * rng.NextSingle())));
        }
    }

    // ---- 0: dusk over the mountains ----

    private static readonly Paint DuskSkyPaint = Paint.Linear(new(0, 0), new(0, GroundRow),
        (0, Color.FromHex("#1B1535")), (0.35f, Color.FromHex("#4A2556")), (0.62f, Color.FromHex("#A23F4A")),
        (0.82f, Color.FromHex("#E0782E")), (1, Color.FromHex("#F7C069")));

    private static void DuskSky(Canvas c)
    {
        c.Flood(DuskSkyPaint);
        Stars(c, 7, 70, 220, 0.7f);
        // View column 880, right of centre. The mountains' shaded left flanks and the hills' lit
        // right edges follow from this place, so moving the sun across the centre means changing
        // them too.
        var sun = new Vector2(Margin + 880, 430);
        c.Fill(VectorPath.Circle(sun.X, sun.Y, 260), Paint.Radial(sun, 260, (0, Color.FromHex("#FFD27A").WithAlpha(0.55f)), (1, Color.FromHex("#FFB060").WithAlpha(0))));
        c.Fill(VectorPath.Circle(sun.X, sun.Y, 74), Paint.Linear(new(0, sun.Y - 74), new(0, sun.Y + 74),
            (0, Color.FromHex("#FFF1B8")), (1, Color.FromHex("#FF9A3C"))));
        // Bands of sky across the lower sun, the classic sunset stripes.
        for (int i = 0; i < 4; i++)
        {
            float y = sun.Y + 12 + i * 15;
            // Filled with the sky's own gradient, so the stripes look like gaps in the disc. They
            // start at rows 442, 457, 472 and 487 and thicken from 3 to 8.4 rows.
            c.Fill(VectorPath.RoundedRect(sun.X - 90, y, 180, 3 + i * 1.8f, 1), DuskSkyPaint);
        }
        c.Grain(0.025f, 3);
    }

    private static void DuskClouds(Canvas c)
    {
        var rng = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.NextSingle() * Width, y = 120 + rng.NextSingle() * 200, w = 160 + rng.NextSingle() * 260, h = 10 + rng.NextSingle() * 14;
            // The random numbers are drawn before this loop, so both copies of a streak are alike.
            // The half width covers the second ellipse too, which reaches 0.46 of w from the
            // centre.
            foreach (float wx in Wrapped(x, w / 2 + 10))
            {
                var streak = VectorPath.Ellipse(wx, y, w / 2, h / 2).Add(VectorPath.Ellipse(wx + w * 0.18f, y - h * 0.45f, w * 0.28f, h * 0.5f));
                c.Fill(streak, Paint.Linear(new(0, y - h), new(0, y + h / 2),
                    (0, Color.FromHex("#6A3162").WithAlpha(0.85f)), (1, Color.FromHex("#F08A4A").WithAlpha(0.9f))));
            }
        }
    }

    private static void DuskMountains(Canvas c)
    {
        // The far range goes first so the lower near range can cover its foot: far summits rise to
        // about row 220, near ones to about 360. Both end at row 600, the bottom of the layer's
        // band.
        var far = RandomPeaks(21, 5, 180, 300, 0.9f, 1.5f);
        Range(c, far, 520, 5, Paint.Linear(0, 200, 0, 560, Color.FromHex("#8A4466"), Color.FromHex("#C0605A")),
            Color.FromHex("#6A2F56").WithAlpha(0.75f), 600, shadeLeft: true);
        var near = RandomPeaks(33, 4, 120, 200, 0.7f, 1.1f);
        Range(c, near, 560, 9, Paint.Linear(0, 340, 0, 580, Color.FromHex("#58264E"), Color.FromHex("#7A3550")),
            Color.FromHex("#3A1840").WithAlpha(0.8f), 600, shadeLeft: true);
        // Haze over both ranges, clear at row 470 and thickest at the foot, which sets them back
        // from the hills in front.
        c.Fill(VectorPath.RoundedRect(-10, 470, Width + 20, 130, 0), Paint.Linear(0, 470, 0, 600, Color.FromHex("#E0782E").WithAlpha(0), Color.FromHex("#E9874A").WithAlpha(0.55f)));
    }

    private static void DuskHills(Canvas c)
    {
        var hill = Skyline(x => 520 - 40 * Periodic(x, 17, 3, 2) - 14 * Periodic(x, 18, 3, 6), 620);
        var rim = Color.FromHex("#FF9A4A");
        c.Fill(hill, rim);
        // The same shape moved 3 left and 3 down over the bright one leaves a thin lit edge at the
        // top and right, the sun's side. The pines below are lit the same way.
        c.Fill(hill.Transformed(Matrix3x2.CreateTranslation(-3, 3)), Paint.Linear(0, 470, 0, 600, Color.FromHex("#6E3156"), Color.FromHex("#8E4656")));
        var rng = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.NextSingle() * Width;
            // Repeats the hill's formula with the same seeds and adds 6 rows, so each pine is
            // rooted slightly inside the slope. Change the hill line and this line together, or
            // the trees float or sink.
            float baseY = 520 - 40 * Periodic(x, 17, 3, 2) - 14 * Periodic(x, 18, 3, 6) + 6;
            float h = 50 + rng.NextSingle() * 70;
            foreach (float wx in Wrapped(x, h * 0.3f))
            {
                var pine = Pine(wx, baseY, h, h * 0.48f);
                c.Fill(pine, rim);
                c.Fill(pine.Transformed(Matrix3x2.CreateTranslation(-2.5f, 2)), Paint.Linear(0, baseY - h, 0, baseY, Color.FromHex("#4A1F45"), Color.FromHex("#6A2E52")));
            }
        }
    }

    // ---- 1: a rainy night forest ----

    private static void NightSky(Canvas c)
    {
        c.Flood(Paint.Linear(new(0, 0), new(0, GroundRow), (0, Color.FromHex("#05080F")), (0.5f, Color.FromHex("#0F1B2C")),
            (0.85f, Color.FromHex("#1F3A4A")), (1, Color.FromHex("#2E5461"))));
        Stars(c, 9, 40, 200, 0.45f);
        var moon = new Vector2(Margin + 360, 250);
        c.Fill(VectorPath.Circle(moon.X, moon.Y, 220), Paint.Radial(moon, 220, (0, Palette.Ice.WithAlpha(0.35f)), (1, Palette.Ice.WithAlpha(0))));
        // The gradient's centre sits up and left of the disc's, so the moon looks round and not
        // flat.
        c.Fill(VectorPath.Circle(moon.X, moon.Y, 44), Paint.Radial(moon - new Vector2(10, 10), 60, (0, Color.FromHex("#F4F8FF")), (1, Color.FromHex("#AFC6DA"))));
        c.Fill(VectorPath.Circle(moon.X + 12, moon.Y + 8, 8), Color.FromHex("#9DB4C8").WithAlpha(0.6f));
        c.Fill(VectorPath.Circle(moon.X - 14, moon.Y + 14, 5), Color.FromHex("#9DB4C8").WithAlpha(0.5f));
        c.Grain(0.02f, 4);
    }

    private static void NightClouds(Canvas c)
    {
        var rng = new Random(13);
        for (int i = 0; i < 8; i++)
        {
            float x = rng.NextSingle() * Width, y = 60 + rng.NextSingle() * 230, w = 220 + rng.NextSingle() * 260, h = 60 + rng.NextSingle() * 50;
            foreach (float wx in Wrapped(x, w / 2 + h))
            {
                // A new generator with the same seed for each copy gives both the same puffs,
                // which lets the cloud join up across the tile's edge.
                var cloud = Cloud(new Random(100 + i), wx, y, w, h);
                c.Shadow(cloud, new(0, 8), 10, Color.FromHex("#05080F").WithAlpha(0.4f));
                c.Fill(cloud, Paint.Linear(new(0, y - h), new(0, y), (0, Color.FromHex("#3E5466")), (0.5f, Color.FromHex("#1E2B3A")), (1, Color.FromHex("#141D29"))));
            }
        }
    }

    private static void NightFarForest(Canvas c)
    {
        var rng = new Random(8);
        var ridge = Skyline(x => 470 - 30 * Periodic(x, 23, 3, 2), 620);
        var fogTop = Color.FromHex("#2B4C5C");
        // Ridge and first row of pines share one flat colour, so they melt into a single distant
        // outline. The pines stand 10 rows below the ridge line, which hides their feet.
        c.Fill(ridge, fogTop);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.NextSingle() * Width, h = 60 + rng.NextSingle() * 80;
            float baseY = 480 - 30 * Periodic(x, 23, 3, 2);
            foreach (float wx in Wrapped(x, h * 0.25f))
                c.Fill(Pine(wx, baseY, h, h * 0.38f, 5), fogTop);
        }
        for (int i = 0; i < 50; i++)
        {
            float x = rng.NextSingle() * Width, h = 70 + rng.NextSingle() * 90;
            // The nearer row follows its own, lower line and is darker, so it reads as standing in
            // front. The fog painted last softens the feet of both rows.
            float baseY = 530 - 20 * Periodic(x, 29, 3, 3);
            foreach (float wx in Wrapped(x, h * 0.25f))
                c.Fill(Pine(wx, baseY, h, h * 0.38f, 5), Color.FromHex("#1B3140"));
        }
        c.Fill(VectorPath.RoundedRect(-10, 420, Width + 20, 200, 0), Paint.Linear(0, 420, 0, 580, Color.FromHex("#3C6470").WithAlpha(0), Color.FromHex("#4E7A84").WithAlpha(0.7f)));
    }

    private static void NightTrees(Canvas c)
    {
        var rng = new Random(31);
        var bark = Color.FromHex("#1A2C38");
        var moonlit = Color.FromHex("#4F7486");
        for (int i = 0; i < 7; i++)
        {
            // One trunk per seventh of the tile, kept to the middle 60% of its slot so that trunks
            // spread evenly and do not bunch up.
            float x = (i + 0.2f + rng.NextSingle() * 0.6f) * Width / 7, w = 26 + rng.NextSingle() * 26;
            foreach (float wx in Wrapped(x, w * 3))
            {
                var trunk = new VectorPath().MoveTo(wx - w / 2, 600).CubicTo(wx - w * 0.4f, 400, wx - w * 0.3f, 200, wx - w * 0.35f, -10)
                    .LineTo(wx + w * 0.35f, -10).CubicTo(wx + w * 0.3f, 200, wx + w * 0.4f, 400, wx + w / 2, 600)
                    .LineTo(wx + w * 1.3f, 612).LineTo(wx - w * 1.3f, 612).Close();
                c.Fill(trunk, moonlit);
                // Bark moved 3 to the right leaves a pale strip on the trunk's left, the side
                // where NightSky puts the moon.
                c.Fill(trunk.Transformed(Matrix3x2.CreateTranslation(3, 1)), bark);
                // A branch or two.
                float by = 150 + rng.NextSingle() * 200, dir = rng.Next(2) == 0 ? -1 : 1;
                var branch = new VectorPath().MoveTo(wx, by).QuadTo(wx + dir * 60, by - 30, wx + dir * 120, by - 70)
                    .LineTo(wx + dir * 118, by - 62).QuadTo(wx + dir * 55, by - 16, wx, by + 18).Close();
                c.Fill(branch, bark);
            }
        }
        // Leaves hanging over the clearing: clusters lit from below by the fog, darker above.
        for (int i = 0; i < 26; i++)
        {
            float x = rng.NextSingle() * Width, y = rng.NextSingle() * 70 - 10, r = 40 + rng.NextSingle() * 50;
            foreach (float wx in Wrapped(x, r * 2))
            {
                var cluster = new VectorPath();
                // Seeded by cluster and made anew for each copy, so the wrapped copy repeats the
                // same six circles.
                var crng = new Random(500 + i);
                for (int k = 0; k < 6; k++)
                    cluster.Add(VectorPath.Circle(wx + (crng.NextSingle() - 0.5f) * r * 1.6f, y + (crng.NextSingle() - 0.3f) * r * 0.9f, r * (0.35f + crng.NextSingle() * 0.3f)));
                c.Fill(cluster, Color.FromHex("#2C4E50"));
                // The dark body is moved 6 up over the paler shape, so the light edge shows along
                // the underside.
                c.Fill(cluster.Transformed(Matrix3x2.CreateTranslation(0, -6)), Paint.Linear(0, y - r, 0, y + r, Color.FromHex("#07100F"), Color.FromHex("#132626")));
            }
        }
        // Ground fog in front of the trunks: the fighters' dark shapes stand out against it.
        c.Fill(VectorPath.RoundedRect(-10, 360, Width + 20, 262, 0), Paint.Linear(0, 360, 0, 560,
            Color.FromHex("#3C6470").WithAlpha(0), Color.FromHex("#4A7682").WithAlpha(0.75f)));
        // Ferns at the trunks' feet, peeking over the ground line.
        for (int i = 0; i < 30; i++)
        {
            // The feet lie at rows 566 to 572, below the ground line at 560, so the Near layer
            // hides them and only the tips, 18 to 36 rows long before bending, show above it.
            float x = rng.NextSingle() * Width, y = 566 + rng.NextSingle() * 6, s = 18 + rng.NextSingle() * 18;
            foreach (float wx in Wrapped(x, s * 2))
                for (int f = -2; f <= 2; f++)
                {
                    // Five leaves fan out from one foot: f runs from -2 to 2 and sets the lean,
                    // and the outer ones end a little lower.
                    var leaf = new VectorPath().MoveTo(wx, y).QuadTo(wx + f * s * 0.4f, y - s, wx + f * s * 0.9f, y - s * 0.7f + MathF.Abs(f) * 4)
                        .QuadTo(wx + f * s * 0.3f, y - s * 0.5f, wx + 2, y).Close();
                    c.Fill(leaf, Color.FromHex("#12262A"));
                }
        }
    }

    // ---- 2: a bright snowy morning ----

    private static void MorningSky(Canvas c)
    {
        c.Flood(Paint.Linear(new(0, 0), new(0, GroundRow), (0, Color.FromHex("#4E9BE0")), (0.5f, Color.FromHex("#9CCFF5")),
            (0.85f, Color.FromHex("#DDEFFC")), (1, Color.FromHex("#FFF3DC"))));
        var sun = new Vector2(Margin + 1040, 110);
        c.Fill(VectorPath.Circle(sun.X, sun.Y, 340), Paint.Radial(sun, 340, (0, Color.FromHex("#FFFBEA").WithAlpha(0.85f)), (0.25f, Color.FromHex("#FFF6D8").WithAlpha(0.35f)), (1, Color.FromHex("#FFFFFF").WithAlpha(0))));
        c.Fill(VectorPath.Circle(sun.X, sun.Y, 46), Color.FromHex("#FFFDF4"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12 + 0.1f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // At right angles to the ray, giving each thin triangle a base 12 wide at 60 from the
            // sun's centre, narrowing to a point at 200. Twelve rays stand 30 degrees apart.
            var n = new Vector2(-dir.Y, dir.X);
            c.Fill(VectorPath.Polygon(sun + dir * 60 + n * 6, sun + dir * 200, sun + dir * 60 - n * 6), Color.White.WithAlpha(0.18f));
        }
        c.Grain(0.015f, 5);
    }

    private static void MorningClouds(Canvas c)
    {
        var rng = new Random(17);
        for (int i = 0; i < 5; i++)
        {
            float x = (i + rng.NextSingle() * 0.5f) * Width / 5, y = 90 + rng.NextSingle() * 170, w = 160 + rng.NextSingle() * 200, h = 50 + rng.NextSingle() * 40;
            foreach (float wx in Wrapped(x, w / 2 + h))
            {
                // The seed is renewed for each copy so both halves of a cloud that crosses the
                // edge match. Seeds start at 200 here and at 100 in the night scene, which keeps
                // the shapes different.
                var cloud = Cloud(new Random(200 + i), wx, y, w, h);
                c.Fill(cloud, Paint.Linear(new(0, y - h * 1.2f), new(0, y), (0, Color.White), (0.6f, Color.FromHex("#F2F8FE")), (1, Color.FromHex("#B9D5EE"))));
            }
        }
    }

    private static void SnowMountains(Canvas c)
    {
        var far = RandomPeaks(44, 5, 200, 330, 0.9f, 1.4f);
        var farShape = Range(c, far, 540, 6, Paint.Linear(0, 200, 0, 560, Color.FromHex("#9BBBE0"), Color.FromHex("#C8DDF2")),
            Color.FromHex("#7E9FCB").WithAlpha(0.8f), 600);
        // Everything above a wavy line near row 330; clipped to the range it becomes snow caps, so
        // the higher a summit rises past the line, the deeper its cap.
        var snow = Above(x => 330 + 26 * Periodic(x, 61, 4, 6));
        var farMask = farShape;
        FillClipped(c, snow, farMask, Paint.Linear(0, 200, 0, 360, Color.White, Color.FromHex("#E8F1FB")));
        var near = RandomPeaks(55, 4, 110, 190, 0.7f, 1.0f);
        var nearShape = Range(c, near, 570, 10, Paint.Linear(0, 360, 0, 580, Color.FromHex("#6F93BE"), Color.FromHex("#A9C4E2")),
            Color.FromHex("#5477A6").WithAlpha(0.8f), 600);
        // Near summits lie between about rows 380 and 460 and the snow line between 420 and 460,
        // so a tall peak gets a clear cap and the lowest ones little or none.
        FillClipped(c, Above(x => 440 + 20 * Periodic(x, 67, 4, 6)), nearShape, Paint.Linear(0, 380, 0, 460, Color.White, Color.FromHex("#DDE9F6")));
        c.Fill(VectorPath.RoundedRect(-10, 460, Width + 20, 140, 0), Paint.Linear(0, 460, 0, 600, Color.White.WithAlpha(0), Color.FromHex("#F4F9FF").WithAlpha(0.8f)));
    }

    /// <summary>
    /// Fills shape only where clip covers it too, by multiplying the two coverages pixel by pixel,
    /// which keeps soft edges on both. The loop runs over shape's mask and looks clip up in canvas
    /// coordinates, as the masks can start at different places. The attribute has the JIT optimise
    /// the loop on its first call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillClipped(Canvas c, VectorPath shape, VectorPath clip, Paint paint)
    {
        var m = c.Mask(shape);
        var clipMask = c.Mask(clip);
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
                m.Alpha[y * m.Width + x] *= clipMask.At(m.X + x, m.Y + y);
        c.Composite(m, paint);
    }

    private static void SnowPines(Canvas c)
    {
        var bank = Skyline(x => 540 - 26 * Periodic(x, 71, 3, 2), 620);
        var rng = new Random(19);
        var dark = Color.FromHex("#24485A");
        var trees = new List<(float X, float Base, float H)>();
        for (int i = 0; i < 34; i++)
        {
            float x = rng.NextSingle() * Width;
            // Set 8 rows below the snow bank's line, with the same noise and seed, so the bank
            // painted at the end covers the trunks' feet. Both formulas have to change together.
            trees.Add((x, 548 - 26 * Periodic(x, 71, 3, 2), 70 + rng.NextSingle() * 110));
        }
        // Shortest first, so taller pines stand in front. The trees are gathered before painting
        // because the sort needs all of them.
        foreach (var (x, baseY, h) in trees.OrderBy(t => t.H))
            foreach (float wx in Wrapped(x, h * 0.3f))
            {
                var pine = Pine(wx, baseY, h, h * 0.5f);
                c.Fill(pine, Color.White);
                // The dark body moved 5 down leaves white along the upper edges, which reads as
                // snow lying on the branches.
                c.Fill(pine.Transformed(Matrix3x2.CreateTranslation(0, 5)), Paint.Linear(0, baseY - h, 0, baseY, Color.FromHex("#2F5C6E"), dark));
            }
        // Morning mist between the trees keeps the fighters' dark shapes clear against them.
        c.Fill(VectorPath.RoundedRect(-10, 420, Width + 20, 140, 0), Paint.Linear(0, 420, 0, 545, Color.White.WithAlpha(0), Color.FromHex("#EEF5FC").WithAlpha(0.6f)));
        // Painted after the mist, so the bank stays bright and also hides the trees' feet.
        c.Fill(bank, Paint.Linear(0, 500, 0, 620, Color.White, Color.FromHex("#CFE0F2")));
        // The outline's bottom is put at row 900, well below the band's end at 620, and its sides
        // lie outside the tile, so only the top line of the stroke is seen.
        c.Stroke(new VectorPath().Add(Skyline(x => 540 - 26 * Periodic(x, 71, 3, 2), 900)), 2, Color.FromHex("#B8D0EA").WithAlpha(0.6f));
    }

    // ---- the ground strip the fighters stand on ----

    private static void Ground(Canvas c, int background)
    {
        var (top, bottom, rim, detail) = background switch
        {
            0 => (Color.FromHex("#2A1424"), Color.FromHex("#0F0810"), Color.FromHex("#FF9A4A"), Color.FromHex("#3A1A2E")),
            1 => (Color.FromHex("#13222B"), Color.FromHex("#05090D"), Color.FromHex("#6E9CB0"), Color.FromHex("#1C323C")),
            _ => (Color.FromHex("#F7FBFF"), Color.FromHex("#BCD2EA"), Color.FromHex("#FFFFFF"), Color.FromHex("#A8C2DE")),
        };
        // Stays within 3 rows of the ground line, close enough for figures standing on row 560. It
        // repeats with the tile, so shapes set on Line(wx) sit at the same height in both copies.
        float Line(float x) => GroundRow + 3 * Periodic(x, 90 + background, 3, 8);
        var ground = Skyline(Line, Height + 10);
        var rng = new Random(70 + background);
        if (background == 2)
        {
            // Drifts: soft bumps of snow above the line.
            var drifts = new VectorPath();
            for (int i = 0; i < 16; i++)
            {
                float x = rng.NextSingle() * Width, w = 60 + rng.NextSingle() * 120, h = 6 + rng.NextSingle() * 10;
                // The ellipses are centred just below the line and the ground is filled over them
                // afterwards, so only their upper halves remain as bumps.
                foreach (float wx in Wrapped(x, w / 2))
                    drifts.Add(VectorPath.Ellipse(wx, Line(wx) + 2, w / 2, h));
            }
            c.Fill(drifts, Color.FromHex("#E6F0FA"));
            c.Fill(ground, Paint.Linear(0, GroundRow, 0, Height, top, bottom));
            // Bottom set far below the canvas, so the stroke shows along the snow's surface only.
            c.Stroke(new VectorPath().Add(Skyline(Line, Height + 400)), 2.5f, Color.FromHex("#DCE8F5"));
            for (int i = 0; i < 18; i++)
            {
                float x = rng.NextSingle() * Width, y = GroundRow + 30 + rng.NextSingle() * 120, w = 40 + rng.NextSingle() * 110;
                foreach (float wx in Wrapped(x, w))
                    c.Stroke(new VectorPath().MoveTo(wx - w, y + 4).QuadTo(wx, y - 6, wx + w, y + 4), 3, Color.FromHex("#A8C2DE").WithAlpha(0.55f));
            }
            for (int i = 0; i < 40; i++)
            {
                float x = rng.NextSingle() * Width, y = GroundRow + 10 + rng.NextSingle() * 150;
                c.Fill(VectorPath.Star(x, y, 4, 3.5f, 1, -90), Color.White);
            }
            // Grass, pebbles and puddles belong to the two dark scenes, so the snowy ground ends
            // here.
            return;
        }
        // Grass tufts over the line, lit along their tops.
        var tufts = new VectorPath();
        for (int i = 0; i < 220; i++)
        {
            // Height 5 to 17 and a lean of up to 4 either way. A blade therefore reaches at most 4
            // from its column, well within the 10 given to Wrapped.
            float x = rng.NextSingle() * Width, h = 5 + rng.NextSingle() * 12, lean = (rng.NextSingle() - 0.5f) * 8;
            foreach (float wx in Wrapped(x, 10))
            {
                float y = Line(wx) + 2;
                // All blades go into one path, so the pale and the dark fill each cover the whole
                // tuft layer at once and the dark of one blade does not break into the next one's
                // lit edge by paint order.
                tufts.Add(VectorPath.Polygon(new(wx - 3, y), new(wx + lean, y - h), new(wx + 3, y)));
            }
        }
        c.Fill(tufts, rim);
        c.Fill(tufts.Transformed(Matrix3x2.CreateTranslation(-1.5f, 1.5f)), top);
        // Comes after the blades, so their roots, 2 rows below the line, vanish into the soil.
        c.Fill(ground, Paint.Linear(0, GroundRow, 0, Height, top, bottom));
        c.Stroke(new VectorPath().Add(Skyline(Line, Height + 400)), 2, rim.WithAlpha(0.85f));
        for (int i = 0; i < 24; i++)
        {
            float x = rng.NextSingle() * Width, y = GroundRow + 16 + rng.NextSingle() * 140, r = 2 + rng.NextSingle() * 7;
            foreach (float wx in Wrapped(x, r * 2))
                c.Fill(VectorPath.Ellipse(wx, y, r * 1.6f, r * 0.6f), detail.WithAlpha(0.6f));
        }
        if (background == 1)
        {
            // Puddles catching the fog's light.
            for (int i = 0; i < 7; i++)
            {
                // Here w is the ellipse's radius, so a puddle is 100 to 280 wide, and it is also
                // exactly the half width Wrapped needs. Rows 590 to 690 keep puddles clear of the
                // ground line.
                float x = rng.NextSingle() * Width, y = GroundRow + 30 + rng.NextSingle() * 100, w = 50 + rng.NextSingle() * 90;
                foreach (float wx in Wrapped(x, w))
                {
                    var puddle = VectorPath.Ellipse(wx, y, w, 7 + w * 0.05f);
                    c.Fill(puddle, Paint.Linear(0, y - 10, 0, y + 10, Color.FromHex("#4E7A84").WithAlpha(0.8f), Color.FromHex("#1B3140").WithAlpha(0.8f)));
                    c.Stroke(new VectorPath().MoveTo(wx - w * 0.5f, y - 2).LineTo(wx + w * 0.2f, y - 2), 1.5f, Palette.Ice.WithAlpha(0.5f));
                }
            }
        }
    }

    private static void FillSnowCap(this Canvas c, VectorPath rock, float x, float y, float r)
    {
        var cap = VectorPath.Ellipse(x, y - r * 0.8f, r * 1.5f, r * 0.7f);
        FillClipped(c, cap, rock, Paint.Solid(Color.White));
    }
}
