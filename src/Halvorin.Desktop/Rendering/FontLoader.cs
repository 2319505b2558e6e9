using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Finds a TrueType font on the system and loads it with every character the shipped languages use.
/// raylib's built-in font (ASCII only) is the last resort.
/// </summary>
public static class FontLoader
{
    /// <summary>Pixel sizes the glyphs are rasterised at, smallest first; the game's text runs from about 22 to 96 px.</summary>
    public static readonly int[] AtlasSizes = [32, 54, 96];

    private static readonly string[] Families = ["DejaVu Sans:bold", "Liberation Sans:bold", "Noto Sans:bold", "DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans", "sans-serif:bold"];

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    /// <summary>
    /// Candidate font files, best first; each one exists. Asked for lazily: the font found last time comes first and
    /// needs no look-up, and fontconfig is asked family by family only while no candidate has loaded.
    /// </summary>
    public static IEnumerable<string> FindCandidates(string? remembered = null)
    {
        var found = new List<string>();
        if (remembered != null && IsTrueType(remembered) && File.Exists(remembered))
        {
            found.Add(remembered);
            yield return remembered;
        }
        foreach (var family in Families)
        {
            var path = FcMatch(family);
            if (path != null && IsTrueType(path) && File.Exists(path) && !found.Contains(path))
            {
                found.Add(path);
                yield return path;
            }
        }
        foreach (var path in KnownPaths)
        {
            if (File.Exists(path) && !found.Contains(path))
            {
                found.Add(path);
                yield return path;
            }
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // fc-match always answers with something; the caller checks the file is there.
    private static string? FcMatch(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null)
                return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return output.Length > 0 ? output : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, plus every character of the translation files.</summary>
    public static int[] Codepoints(string? contentDir)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++)
            set.Add(c);
        for (int c = 0xA0; c < 0x180; c++)
            set.Add(c);
        // The arrows name the arrow keys in the controls; the chevrons mark a setting that steps through values.
        foreach (int c in "…–—‘’“”•€₺−←→↑↓‹›")
            set.Add(c);
        var folder = contentDir == null ? null : Path.Combine(contentDir, "Data", "Translations");
        if (folder != null && Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    Collect(doc.RootElement, set);
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    Console.Error.WriteLine($"Font: skipped characters of {Path.GetFileName(file)}: {ex.Message}");
                }
            }
        }
        return set.ToArray();
    }

    private static void Collect(JsonElement e, SortedSet<int> set)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    Collect(p.Value, set);
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray())
                    Collect(v, set);
                break;
            case JsonValueKind.String:
                var s = e.GetString() ?? "";
                for (int i = 0; i < s.Length; i++)
                {
                    int cp = NextCodepoint(s, ref i);
                    if (cp >= 0x20)
                        set.Add(cp);
                }
                break;
        }
    }

    private static int NextCodepoint(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(s[i], s[++i]);
        return char.IsSurrogate(s[i]) ? -1 : s[i];
    }

    /// <summary>Where the font that loaded last time is remembered.</summary>
    public static string RememberedPathFile() => Path.Combine(Path.GetDirectoryName(Audio.SoundCache.DefaultRoot())!, "font.txt");

    /// <summary>
    /// A font's glyphs rasterised and packed into atlas images (one per <see cref="AtlasSizes"/> entry), ready to
    /// upload: everything of a font load that needs no window, so it can run on a worker while the game boots.
    /// </summary>
    public sealed unsafe class Prepared
    {
        internal Prepared(string path, Font[] atlases, Image[] images)
        {
            Path = path;
            Atlases = atlases;
            Images = images;
        }

        public string Path { get; }
        internal Font[] Atlases { get; }
        internal Image[] Images { get; }
    }

    /// <summary>
    /// Rasterises the first candidate font that holds glyphs at every atlas size, without touching the GPU (any
    /// thread); null when no candidate does. The font found is remembered for the next start (in
    /// <paramref name="memo"/>, by default <see cref="RememberedPathFile"/>).
    /// </summary>
    public static unsafe Prepared? Prepare(string? contentDir, string? memo = null)
    {
        var codepoints = Codepoints(contentDir);
        memo ??= RememberedPathFile();
        string? remembered = ReadRemembered(memo);
        foreach (var path in FindCandidates(remembered))
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var atlases = new Font[AtlasSizes.Length];
            var images = new Image[AtlasSizes.Length];
            int done = 0;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                for (; done < AtlasSizes.Length; done++)
                {
                    // What raylib's own font load does, less the upload: glyphs, an atlas, each glyph's image cut from it.
                    int size = AtlasSizes[done];
                    var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
                    if (glyphs == null)
                        break;
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                    for (int g = 0; g < codepoints.Length; g++)
                    {
                        Raylib.UnloadImage(glyphs[g].Image);
                        glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                    }
                    atlases[done] = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
                    images[done] = atlas;
                }
            }
            if (done == AtlasSizes.Length)
            {
                if (path != remembered)
                    Remember(memo, path);
                return new Prepared(path, atlases, images);
            }
            for (int i = 0; i < done; i++)
            {
                Raylib.UnloadFont(atlases[i]);
                Raylib.UnloadImage(images[i]);
            }
        }
        return null;
    }

    // raylib's padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    private static string? ReadRemembered(string memo)
    {
        try
        {
            return File.Exists(memo) ? File.ReadAllText(memo).Trim() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Uploads a prepared font's atlases (needs the open window); without one, or when an upload fails, raylib's
    /// built-in font.
    /// </summary>
    public static unsafe (FontSet Fonts, string Source) Load(Prepared? prepared)
    {
        if (prepared != null)
        {
            var fonts = prepared.Atlases;
            bool uploaded = true;
            for (int i = 0; i < fonts.Length; i++)
            {
                fonts[i].Texture = Raylib.LoadTextureFromImage(prepared.Images[i]);
                Raylib.UnloadImage(prepared.Images[i]);
                uploaded &= fonts[i].Texture.Id != 0;
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (uploaded)
                return (new FontSet(fonts, owned: true), prepared.Path);
            foreach (var font in fonts)
                Raylib.UnloadFont(font);
        }
        return (new FontSet([Raylib.GetFontDefault()], owned: false), "raylib built-in font");
    }

    /// <summary>The first candidate raylib can load, at every atlas size; else the built-in font. Needs an open window.</summary>
    public static (FontSet Fonts, string Source) Load(string? contentDir)
    {
        var codepoints = Codepoints(contentDir);
        string memo = RememberedPathFile();
        string? remembered = ReadRemembered(memo);
        foreach (var path in FindCandidates(remembered))
        {
            var fonts = new List<Font>();
            foreach (int size in AtlasSizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
                    break;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fonts.Add(font);
            }
            if (fonts.Count == AtlasSizes.Length)
            {
                if (path != remembered)
                    Remember(memo, path);
                return (new FontSet(fonts.ToArray(), owned: true), path);
            }
            foreach (var font in fonts)
                Raylib.UnloadFont(font);
        }
        return (new FontSet([Raylib.GetFontDefault()], owned: false), "raylib built-in font");
    }

    private static void Remember(string memo, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(memo)!);
            File.WriteAllText(memo, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Font: cannot remember {path} in {memo}: {ex.Message}");
        }
    }
}
