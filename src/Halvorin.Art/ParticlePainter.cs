/*
 * Paints each weather sprite on its own small transparent canvas, as one shape whose gradient
 * fades to zero alpha, so no hard edge shows when it drifts over a scene.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>Small sprites for drifting weather: rain streaks, snowflakes, embers, dust motes.</summary>
public static class ParticlePainter
{
    public static RgbaImage Rain()
    {
        var c = new Canvas(6, 48);
        // The gradient spans the whole canvas but the stroke only 3 to 45, leaving room for the
        // round caps; alpha rises along it from about 0.05 to 0.70.
        c.Stroke(new VectorPath().MoveTo(3, 3).LineTo(3, 45), 2,
            Paint.Linear(new(0, 0), new(0, 48), (0, Palette.Ice.WithAlpha(0)), (1, Palette.Ice.WithAlpha(0.75f))));
        return c.ToImage();
    }

    public static RgbaImage Snow()
    {
        var c = new Canvas(16, 16);
        // Radius 7.5 around 8 leaves half a pixel free on each side, so the rim isn't cut off.
        c.Fill(VectorPath.Circle(8, 8, 7.5f), Paint.Radial(new(8, 8), 7.5f, (0, Color.White), (0.5f, Color.White.WithAlpha(0.9f)), (1, Color.White.WithAlpha(0))));
        return c.ToImage();
    }

    public static RgbaImage Ember()
    {
        var c = new Canvas(16, 16);
        c.Fill(VectorPath.Circle(8, 8, 7.5f), Paint.Radial(new(8, 8), 7.5f, (0, Color.FromHex("#FFF1B8")), (0.3f, Palette.Gold),
            (0.6f, Palette.AccentLight.WithAlpha(0.5f)), (1, Palette.Accent.WithAlpha(0))));
        return c.ToImage();
    }

    public static RgbaImage Dust()
    {
        var c = new Canvas(12, 12);
        c.Fill(VectorPath.Circle(6, 6, 5.5f), Paint.Radial(new(6, 6), 5.5f, (0, Palette.Bone.WithAlpha(0.8f)), (1, Palette.Bone.WithAlpha(0))));
        return c.ToImage();
    }
}
