using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// The advance of every glyph of a TrueType file as raylib lays them out (its own glyph loader, no window needed),
/// and text measured as raylib measures the window's font (the metrics atlas): a headless layout check sees the
/// widths the player sees.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;

    private FontMetrics(Dictionary<int, float> advances, int baseSize)
    {
        this.advances = advances;
        BaseSize = baseSize;
        fallback = advances.TryGetValue('?', out var q) ? q : baseSize * 0.55f;
    }

    public int BaseSize { get; }

    /// <summary>The metrics of the font file at <paramref name="path"/>, or null when raylib cannot read it.</summary>
    public static unsafe FontMetrics? Load(string path, int[] codepoints, int? baseSize = null)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int size = baseSize ?? FontLoader.AtlasSizes[^1];
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        var advances = new Dictionary<int, float>(codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // As raylib measures: the advance, or for a glyph without one its image's width past its offset.
            advances[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return new FontMetrics(advances, size);
    }

    /// <summary>The spacing the renderer puts between characters.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.02f;

    /// <summary>Width in pixels of the widest line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public float Measure(string text, float fontSize)
    {
        float widest = 0, width = 0;
        int longest = 0, count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            count++;
            if (cp == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                count = 0;
            }
            else
            {
                width += advances.TryGetValue(cp, out var a) ? a : fallback;
            }
            longest = Math.Max(longest, count);
        }
        widest = Math.Max(widest, width);
        return widest * fontSize / BaseSize + (longest - 1) * Spacing(fontSize);
    }
}
