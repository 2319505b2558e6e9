using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// A picture by resource name. World units are virtual-screen pixels (1280×720 view, y up, origin at the centre),
/// so a sprite's size is its drawn size at scale 1.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, RgbaImage image, Vector2? pivot = null)
    {
        Name = name;
        Image = image;
        Width = image.Width;
        Height = image.Height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public RgbaImage Image { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot in 0..1 of the size, from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Whatever the renderer keeps for this sprite (an uploaded texture).</summary>
    public object? RendererData { get; set; }

    private int contentTop = -1, contentBottom;
    private bool opaque;

    /// <summary>Every pixel is fully opaque: drawn without blending, it looks the same for less work.</summary>
    public bool IsOpaque
    {
        get
        {
            ScanContent();
            return opaque;
        }
    }

    /// <summary>
    /// The image rows (top row 0, end exclusive) outside which every pixel is transparent, one clear row kept on each
    /// side so filtering at the edges samples what it did before. A fully transparent image gives an empty band.
    /// </summary>
    public (int Top, int Bottom) ContentRows
    {
        get
        {
            ScanContent();
            return (contentTop, contentBottom);
        }
    }

    private void ScanContent()
    {
        if (contentTop >= 0)
            return;
        var pixels = Image.Pixels;
        int w = Image.Width, h = Image.Height, stride = w * 4;
        int first = h, last = -1;
        bool allOpaque = true;
        for (int y = 0; y < h; y++)
        {
            bool any = false;
            for (int i = y * stride + 3, end = i + stride; i < end; i += 4)
            {
                byte a = pixels[i];
                any |= a != 0;
                allOpaque &= a == 255;
            }
            if (any)
            {
                first = Math.Min(first, y);
                last = y;
            }
        }
        opaque = allOpaque && w > 0 && h > 0;
        contentTop = last < 0 ? 0 : Math.Max(0, first - 1);
        contentBottom = last < 0 ? 0 : Math.Min(h, last + 2);
    }
}
