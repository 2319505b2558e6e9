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

    /// <summary>Sprites at least this many pixels in area are drawn block by block (<see cref="ContentBlocks"/>).</summary>
    public const int BlockedArea = 256 * 256;

    /// <summary>Height of one band of blocks, in image rows.</summary>
    public const int BlockRows = 32;

    private List<PixelRect>? blocks;

    /// <summary>
    /// For a large picture with clear parts (at least <see cref="BlockedArea"/>), the rectangles of the image (top row
    /// 0, ends exclusive) that hold every pixel that is not clear, one clear pixel kept around each so filtering at
    /// the edges samples what it did before: bands of <see cref="BlockRows"/> rows, each split where a clear gap
    /// runs across it. Drawing only these leaves out the clear parts of cloud and hill layers, which cost fill and
    /// show nothing. Null for small or fully opaque pictures: they are drawn whole.
    /// </summary>
    public IReadOnlyList<PixelRect>? ContentBlocks
    {
        get
        {
            if (Image.Width * Image.Height < BlockedArea || IsOpaque)
                return null;
            return blocks ??= FindBlocks();
        }
    }

    private List<PixelRect> FindBlocks()
    {
        var pixels = Image.Pixels;
        int w = Image.Width, h = Image.Height;
        var found = new List<PixelRect>();
        var used = new bool[w];
        // A gap narrower than this is drawn over: another quad would cost more than the clear pixels it saves.
        const int minGap = 16;
        for (int y0 = 0; y0 < h; y0 += BlockRows)
        {
            int y1 = Math.Min(h, y0 + BlockRows);
            Array.Clear(used);
            bool any = false;
            // The rows just outside the band count too: filtering reaches one pixel across its edges.
            for (int y = Math.Max(0, y0 - 1); y < Math.Min(h, y1 + 1); y++)
            {
                for (int x = 0, i = y * w * 4 + 3; x < w; x++, i += 4)
                {
                    if (pixels[i] != 0)
                    {
                        used[x] = true;
                        any = true;
                    }
                }
            }
            if (!any)
                continue;
            int start = -1, lastUsed = -1;
            for (int x = 0; x <= w; x++)
            {
                bool on = x < w && used[x];
                if (on)
                {
                    if (start < 0)
                        start = x;
                    else if (x - lastUsed > minGap)
                    {
                        found.Add(new PixelRect(Math.Max(0, start - 1), y0, Math.Min(w, lastUsed + 2), y1));
                        start = x;
                    }
                    lastUsed = x;
                }
            }
            if (start >= 0)
                found.Add(new PixelRect(Math.Max(0, start - 1), y0, Math.Min(w, lastUsed + 2), y1));
        }
        return found;
    }

    /// <summary>
    /// Gives up the pixels once a renderer holds its own copy (a texture), so they are not kept twice: what the sprite
    /// tells of them (opaque, content rows and blocks) is worked out first and kept, and the size stays.
    /// </summary>
    public void ReleasePixels()
    {
        if (!Image.HasPixels)
            return;
        ScanContent();
        _ = ContentBlocks;
        Image.DropPixels();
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
