using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// One typeface rasterised at a few sizes. Text is laid out with the largest one's metrics at every size (so widths
/// never depend on which atlas draws it) and drawn from the smallest atlas at least about as large as the text, so
/// plain bilinear filtering is enough and no mipmaps are read.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly Font[] atlases;
    private readonly bool owned;

    /// <param name="atlases">Rasterised sizes, smallest first; the last one gives the metrics.</param>
    public FontSet(Font[] atlases, bool owned)
    {
        if (atlases.Length == 0)
            throw new ArgumentException("at least one font is needed", nameof(atlases));
        this.atlases = atlases;
        this.owned = owned;
    }

    public Font Metrics => atlases[^1];

    /// <summary>The atlas to draw text of this pixel size from.</summary>
    public Font For(float fontSize)
    {
        foreach (var font in atlases)
        {
            // Up to a tenth larger than the atlas still reads crisp; beyond that the next size is nearer.
            if (fontSize <= font.BaseSize * 1.1f)
                return font;
        }
        return atlases[^1];
    }

    public void Dispose()
    {
        if (!owned)
            return;
        foreach (var font in atlases)
            Raylib.UnloadFont(font);
    }
}
