using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>
/// Menu surfaces, drawn so that they stretch as nine-slice pieces: the corners fit inside
/// <see cref="SliceBorder"/> pixels and the middle rows and columns are uniform.
/// </summary>
public static class UiPainter
{
    public const int SliceBorder = 28;

    public static RgbaImage Panel(int size = 96)
    {
        var c = new Canvas(size, size);
        var body = VectorPath.RoundedRect(3, 3, size - 6, size - 6, 20);
        c.Fill(body, Palette.PanelFill);
        c.Stroke(VectorPath.RoundedRect(4, 4, size - 8, size - 8, 19), 2, Palette.PanelEdge);
        c.Stroke(VectorPath.RoundedRect(7.5f, 7.5f, size - 15, size - 15, 15), 1, Color.White.WithAlpha(0.06f));
        return c.ToImage();
    }

    /// <summary>A pressable button: lit face over a darker lip. <paramref name="pressed"/> sinks the face onto the lip.</summary>
    public static RgbaImage Button(bool pressed, bool dark, int width = 96, int height = 80)
    {
        var c = new Canvas(width, height);
        var top = dark ? Palette.Mix(Palette.Steel, Palette.Slate, 0.3f) : Palette.AccentLight;
        var mid = dark ? Palette.Slate : Palette.Accent;
        var lip = dark ? Palette.Night : Palette.AccentDeep;
        float lipHeight = 7, faceY = pressed ? lipHeight - 2 : 2;
        float faceH = height - lipHeight - 6;
        var whole = VectorPath.RoundedRect(3, 2, width - 6, height - 5, 18);
        c.Shadow(whole, new(0, 2), 2, Palette.Ink.WithAlpha(0.5f));
        c.Fill(whole, Palette.Ink);
        c.Fill(VectorPath.RoundedRect(5, 4, width - 10, height - 9, 16), lip);
        var face = VectorPath.RoundedRect(5, faceY + 2, width - 10, faceH, 16);
        c.Fill(face, Paint.Linear(new(0, faceY), new(0, faceY + faceH), (0, top), (0.55f, mid), (1, Palette.Darker(mid, 0.15f))));
        c.Stroke(VectorPath.RoundedRect(7, faceY + 4, width - 14, faceH - 4, 14), 1.5f, Color.White.WithAlpha(pressed ? 0.12f : 0.25f));
        return c.ToImage();
    }

    public static RgbaImage Solid(int size, Color color)
    {
        var c = new Canvas(size, size);
        c.Flood(Paint.Solid(color));
        return c.ToImage();
    }

    public static RgbaImage Circle(int size)
    {
        var c = new Canvas(size, size);
        c.Fill(VectorPath.Circle(size / 2f, size / 2f, size / 2f - 1), Color.White);
        return c.ToImage();
    }

    /// <summary>A white spot fading to nothing, for glows and light pools (tint it).</summary>
    public static RgbaImage SoftSpot(int size)
    {
        var c = new Canvas(size, size);
        c.Flood(Paint.Radial(new(size / 2f, size / 2f), size / 2f, (0, Color.White), (0.4f, Color.White.WithAlpha(0.5f)), (1, Color.White.WithAlpha(0))));
        return c.ToImage();
    }
}
