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
    private int opaqueBlocks;

    /// <summary>
    /// For a large picture with clear parts (at least <see cref="BlockedArea"/>), the rectangles of the image (top row
    /// 0, ends exclusive) that hold every pixel that is not clear, one clear pixel kept around each so filtering at
    /// the edges samples what it did before: bands of <see cref="BlockRows"/> rows, each split where a clear gap
    /// runs across it. Drawing only these leaves out the clear parts of cloud and hill layers, which cost fill and
    /// show nothing. The first <see cref="OpaqueBlockCount"/> are fully opaque. Null for small or fully opaque
    /// pictures: they are drawn whole.
    /// </summary>
    public IReadOnlyList<PixelRect>? ContentBlocks
    {
        get
        {
            if (Image.Width * Image.Height < BlockedArea || IsOpaque)
                return null;
            if (blocks == null)
                (blocks, opaqueBlocks) = FindBlocks();
            return blocks;
        }
    }

    /// <summary>
    /// How many of the <see cref="ContentBlocks"/>, from the first, hold only opaque pixels with an opaque pixel all
    /// around: filtering anywhere inside one reads nothing else, so at full colour alpha it shows the same drawn
    /// without blending, and covers whatever lies under it.
    /// </summary>
    public int OpaqueBlockCount => ContentBlocks == null ? 0 : opaqueBlocks;

    /// <summary>An opaque stretch narrower than this stays in its band's blended block: a quad of its own would cost more.</summary>
    public const int MinOpaqueWidth = 32;

    /// <summary>Height of the slices of a band in which opaque stretches are looked for, in image rows.</summary>
    public const int OpaqueRows = 16;

    private (List<PixelRect> Blocks, int Opaque) FindBlocks()
    {
        var pixels = Image.Pixels;
        int w = Image.Width, h = Image.Height;
        var opaque = new List<PixelRect>();
        var mixed = new List<PixelRect>();
        var used = new bool[w];
        var solid = new bool[w * ((BlockRows + OpaqueRows - 1) / OpaqueRows)];
        var bandBlocks = new List<PixelRect>();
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
            bandBlocks.Clear();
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
                        bandBlocks.Add(new PixelRect(Math.Max(0, start - 1), y0, Math.Min(w, lastUsed + 2), y1));
                        start = x;
                    }
                    lastUsed = x;
                }
            }
            if (start >= 0)
                bandBlocks.Add(new PixelRect(Math.Max(0, start - 1), y0, Math.Min(w, lastUsed + 2), y1));
            FindSolidColumns(y0, y1, solid);
            foreach (var block in bandBlocks)
                Split(block, solid, opaque, mixed);
        }
        int count = opaque.Count;
        opaque.AddRange(mixed);
        return (opaque, count);
    }

    /// <summary>
    /// For each slice of <see cref="OpaqueRows"/> rows of the band, which columns are opaque over the slice and the
    /// rows just around it (the image's own edge repeats itself, as filtering clamps there).
    /// </summary>
    private void FindSolidColumns(int y0, int y1, bool[] solid)
    {
        var pixels = Image.Pixels;
        int w = Image.Width, h = Image.Height;
        for (int s = 0, sy0 = y0; sy0 < y1; s++, sy0 += OpaqueRows)
        {
            int sy1 = Math.Min(y1, sy0 + OpaqueRows);
            var row = solid.AsSpan(s * w, w);
            row.Fill(true);
            for (int y = Math.Max(0, sy0 - 1); y < Math.Min(h, sy1 + 1); y++)
            {
                for (int x = 0, i = y * w * 4 + 3; x < w; x++, i += 4)
                {
                    if (pixels[i] != 255)
                        row[x] = false;
                }
            }
        }
    }

    /// <summary>
    /// Cuts one block into opaque pieces, slice by slice, and the mixed rest. An opaque piece keeps an opaque column
    /// on each side inside the picture, so filtering at its edges reads only opaque pixels; pieces of neighbouring
    /// slices over the same columns join, and so do slices without any.
    /// </summary>
    private void Split(PixelRect block, bool[] solid, List<PixelRect> opaque, List<PixelRect> mixed)
    {
        int w = Image.Width;
        int firstOpaque = opaque.Count;
        int plainFrom = -1;
        for (int s = 0, sy0 = block.Y0; sy0 < block.Y1; s++, sy0 += OpaqueRows)
        {
            int sy1 = Math.Min(block.Y1, sy0 + OpaqueRows);
            var row = solid.AsSpan(s * w, w);
            int from = block.X0;
            int x = block.X0;
            while (x < block.X1)
            {
                if (!row[x])
                {
                    x++;
                    continue;
                }
                int runStart = x;
                while (x < block.X1 && row[x])
                    x++;
                int o0 = runStart == 0 ? 0 : runStart + 1, o1 = x == w ? w : x - 1;
                if (o1 - o0 < MinOpaqueWidth)
                    continue;
                if (plainFrom >= 0)
                {
                    mixed.Add(block with { Y0 = plainFrom, Y1 = sy0 });
                    plainFrom = -1;
                }
                if (o0 > from)
                    mixed.Add(new PixelRect(from, sy0, o0, sy1));
                AddOpaque(new PixelRect(o0, sy0, o1, sy1), opaque, firstOpaque);
                from = o1;
            }
            // No opaque piece in this slice: it joins the mixed stretch of such slices.
            if (from == block.X0)
            {
                if (plainFrom < 0)
                    plainFrom = sy0;
                continue;
            }
            if (from < block.X1)
                mixed.Add(new PixelRect(from, sy0, block.X1, sy1));
        }
        if (plainFrom >= 0)
            mixed.Add(block with { Y0 = plainFrom });
    }

    /// <summary>An opaque piece, joined to the one just above it when both span the same columns.</summary>
    private static void AddOpaque(PixelRect piece, List<PixelRect> opaque, int first)
    {
        for (int i = opaque.Count - 1; i >= first; i--)
        {
            var above = opaque[i];
            if (above.Y1 == piece.Y0 && above.X0 == piece.X0 && above.X1 == piece.X1)
            {
                opaque[i] = above with { Y1 = piece.Y1 };
                return;
            }
        }
        opaque.Add(piece);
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
