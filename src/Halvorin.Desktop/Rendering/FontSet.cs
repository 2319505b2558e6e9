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

    // Every atlas holds the same characters in the same order, so one table serves them all.
    private Dictionary<int, int>? glyphIndex;
    private int fallbackGlyph;

    /// <summary>
    /// Where a character's glyph sits in every atlas's tables, as raylib's own look-up answers (the '?' glyph for a
    /// character the font lacks), without a native call and a search of the whole table per character.
    /// </summary>
    public unsafe int GlyphIndex(int codepoint)
    {
        if (glyphIndex == null)
        {
            var font = Metrics;
            var table = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                if (font.Glyphs[i].Value == '?')
                    fallbackGlyph = i;
                table.TryAdd(font.Glyphs[i].Value, i);
            }
            glyphIndex = table;
        }
        return glyphIndex.TryGetValue(codepoint, out int index) ? index : fallbackGlyph;
    }

    /// <summary>
    /// The width of the widest line of <paramref name="text"/>, measured as raylib's MeasureTextEx measures it, but
    /// in managed code: the text needs no copy into native memory on every call.
    /// </summary>
    public unsafe float Measure(string text, float fontSize, float spacing)
    {
        if (text.Length == 0)
            return 0;
        var font = Metrics;
        float width = 0, widest = 0;
        int count = 0, longest = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            count++;
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
            }
            else
            {
                int g = GlyphIndex(codepoint);
                width += font.Glyphs[g].AdvanceX > 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width + font.Glyphs[g].OffsetX;
            }
            longest = Math.Max(longest, count);
        }
        widest = MathF.Max(widest, width);
        return widest * fontSize / font.BaseSize + (longest - 1) * spacing;
    }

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
