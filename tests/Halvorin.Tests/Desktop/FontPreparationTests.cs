/*
 * Checks the glyph atlases that FontLoader.Prepare builds, and the managed text measuring in
 * FontSet, against FontMetrics and raylib. Prepare picks a font, remembers its path in a memo file
 * and returns fonts and images in parallel arrays, one pair per atlas size. Both tests return
 * early where no usable font is installed. The fonts and images are native memory, so each test
 * has to release them.
 */
using Halvorin.Desktop.Rendering;

namespace Halvorin.Tests.Desktop;

/// <summary>The glyph atlases rasterised off the main thread, before any window exists.</summary>
public class FontPreparationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void AtlasesHoldEveryCharacterAtEverySizeAndTheFontFoundIsRemembered(bool brokenMemo)
    {
        var codepoints = FontLoader.Codepoints(TestGame.ShippedContent);
        // Worked out apart from Prepare: the first candidate whose metrics load is the one Prepare
        // has to choose and write to the memo.
        var expected = FontLoader.FindCandidates().FirstOrDefault(p => FontMetrics.Load(p, codepoints) != null);
        if (expected == null)
            return; // no TrueType font on this machine: the window falls back to raylib's own
        using var folder = new TempFolder();
        string memo = folder.File("font.txt");
        if (brokenMemo)
        {
            // A remembered file that is no font any more: the next candidate is used and remembered instead.
            File.WriteAllBytes(folder.File("broken.ttf"), new byte[512]);
            File.WriteAllText(memo, folder.File("broken.ttf"));
        }

        var prepared = FontLoader.Prepare(TestGame.ShippedContent, memo);

        Assert.NotNull(prepared);
        Assert.Equal(expected, prepared.Path);
        Assert.Equal(expected, File.ReadAllText(memo));
        Assert.Equal(FontLoader.AtlasSizes, prepared.Atlases.Select(f => f.BaseSize));
        // The position of H in the codepoints also serves as its glyph index, so the atlas has to
        // keep the order of the codepoints.
        int h = Array.IndexOf(codepoints, 'H');
        for (int i = 0; i < prepared.Atlases.Length; i++)
        {
            var font = prepared.Atlases[i];
            var atlas = prepared.Images[i];
            Assert.Equal(codepoints.Length, font.GlyphCount);
            Assert.Equal('H', font.Glyphs[h].Value);
            var rec = font.Recs[h];
            // Rules out blank or shrunken glyphs: at 40 px the H must be wider than 10 and higher
            // than 20 pixels.
            Assert.True(rec.Width > font.BaseSize / 4f && rec.Height > font.BaseSize / 2f, $"H at {font.BaseSize} px is {rec.Width}x{rec.Height}");
            Assert.True(rec.X + rec.Width <= atlas.Width && rec.Y + rec.Height <= atlas.Height, "the glyph lies inside its atlas");
            Assert.Equal((int)rec.Width, font.Glyphs[h].Image.Width);
            var metrics = FontMetrics.Load(expected, codepoints, font.BaseSize)!;
            // The atlas advance may be off by up to half a pixel from the measured width.
            Assert.Equal(metrics.Measure("H", font.BaseSize), (float)font.Glyphs[h].AdvanceX, 0.5f);
            Raylib_cs.Raylib.UnloadFont(font);
            Raylib_cs.Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void ManagedMeasureAndGlyphLookUpAnswerAsRaylibDoes()
    {
        // The memo path is new and has no file behind it, so the font is searched for from
        // scratch.
        var prepared = FontLoader.Prepare(TestGame.ShippedContent, System.IO.Path.Combine(System.IO.Path.GetTempPath(), "halvorin-font-" + Guid.NewGuid().ToString("N")));
        if (prepared == null)
            return; // no TrueType font on this machine
        // Owned fonts are left to the set's Dispose; the images stay with the test, which unloads
        // them itself below.
        var fonts = new FontSet(prepared.Atlases, owned: true);
        try
        {
            // Mixes Latin, Turkish and Cyrillic letters, symbols, line breaks and a lone space,
            // since raylib's answer is the standard for each of them, including characters the
            // font may lack.
            foreach (var text in new[] { "Halvorin", "Survival", "Ağır Kılıç şövalye", "Два\nслова и ещё", "1,000 ✓ €", "\n", " " })
            {
                foreach (float size in new[] { 22f, 54f, 132f })
                {
                    float spacing = FontMetrics.Spacing(size);
                    Assert.Equal(Raylib_cs.Raylib.MeasureTextEx(fonts.Metrics, text, size, spacing).X, fonts.Measure(text, size, spacing), 0.01f);
                }
                foreach (var rune in text.EnumerateRunes())
                    Assert.Equal(Raylib_cs.Raylib.GetGlyphIndex(fonts.Metrics, rune.Value), fonts.GlyphIndex(rune.Value));
            }
        }
        finally
        {
            fonts.Dispose();
            foreach (var image in prepared.Images)
                Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
