/*
 * Paints the whole sprite set once, then saves it in two forms: one PNG per sprite, and a few
 * overview pictures for judging the set together. Run drives everything: it settles the stone ids,
 * gives them to the art generator before asking for sprites, and feeds the results to the sheet
 * builders. Shrink is the shared reducer behind both sheets and the half-size dusk picture.
 * Nothing is kept between calls, and files of the same name in the folder are written again.
 */
using System.Diagnostics;
using System.Text.Json;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>Development tool: writes every sprite as a PNG into a folder, to look at the art without the game.</summary>
public static class ArtDump
{
    public static int Run(string dir, IEnumerable<string>? stoneIds = null, ArtBackend backend = ArtBackends.Default)
    {
        Directory.CreateDirectory(dir);
        var art = new ProceduralArt(backend: backend);
        // The caller's ids win, then the shipped catalogue, then the built-in five. Only null
        // moves on to the next source, so an empty list is used as it is.
        var ids = stoneIds?.ToList() ?? ShippedStoneIds() ?? ["soulStone", "scoreStone", "progressStone", "swordStone", "tierStone"];
        art.SetStoneIds(ids);
        var watch = Stopwatch.StartNew();
        var sprites = art.CreateAll(ids);
        watch.Stop();
        foreach (var (name, sprite) in sprites)
        {
            // Sprite names hold slashes, as in the "0/Full" ending looked up below, and a slash
            // would point into a subfolder that was not created.
            var file = Path.Combine(dir, name.Replace('/', '_') + ".png");
            PngWriter.Save(sprite.Image, file);
        }
        var fulls = Enumerable.Range(0, 3).Select(b => sprites[$"{ProceduralArt.BackgroundsPrefix}{b}/Full"].Image).ToList();
        PngWriter.Save(BackgroundSheet(fulls, 3), Path.Combine(dir, "BackgroundSheet.png"));
        PngWriter.Save(Shrink(fulls[0], 2), Path.Combine(dir, "DuskHalf.png"));
        PngWriter.Save(IconSheet(sprites.Values.Where(s => !s.Name.StartsWith(ProceduralArt.BackgroundsPrefix, StringComparison.Ordinal))), Path.Combine(dir, "IconSheet.png"));
        Console.WriteLine($"{sprites.Count} sprites painted in {watch.ElapsedMilliseconds} ms ({backend} backend), written to {dir}");
        return 0;
    }

    // The stone ids of the shipped catalogue, when the content folder is beside the program.
    public static List<string>? ShippedStoneIds()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Data", "Config.json");
        if (!File.Exists(file))
            return null;
        try
        {
            // A missing property, a value of the wrong kind and broken JSON all end in the catch
            // below and give null, so Run falls back to its own ids. A failure to read the file is
            // not caught and reaches the caller.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.GetProperty("packItems").EnumerateArray()
                .Select(p => p.GetProperty("id").GetString() ?? "").Where(id => id.Length > 0).ToList();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.WriteLine($"Stone ids not read from {file}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Every icon on one dark sheet, in rows, the way the menus show them.</summary>
    public static RgbaImage IconSheet(IEnumerable<Sprite> sprites)
    {
        var list = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        const int cell = 168, columns = 10;
        // Rounds up, so a part-filled last row gets its space: 21 icons give 30 / 10 = 3 rows.
        int rows = (list.Count + columns - 1) / columns;
        var sheet = new Canvas(cell * columns, cell * rows);
        sheet.Flood(Paint.Linear(0, 0, 0, cell * rows, Palette.Slate, Palette.Night));
        for (int i = 0; i < list.Count; i++)
        {
            var img = list[i].Image;
            // Smallest whole factor that brings the longer side to 160 pixels or less, leaving an
            // 8 pixel gap in the cell: 160 gives 319 / 160 = 1, 161 gives 320 / 160 = 2.
            int factor = (Math.Max(img.Width, img.Height) + cell - 9) / (cell - 8);
            if (factor > 1)
                img = Shrink(img, factor);
            int cx = i % columns * cell + cell / 2, cy = i / columns * cell + cell / 2;
            sheet.Draw(img, cx - Math.Min(img.Width, cell) / 2, cy - Math.Min(img.Height, cell) / 2);
        }
        return sheet.ToImage();
    }

    /// <summary>The backgrounds one under another, shrunk by <paramref name="factor"/>.</summary>
    public static RgbaImage BackgroundSheet(IReadOnlyList<RgbaImage> backgrounds, int factor)
    {
        var small = backgrounds.Select(b => Shrink(b, factor)).ToList();
        const int gap = 6;
        // One gap on each side and between pictures. Three 1280 × 720 views at factor 3 become 426
        // × 240 each, so the sheet is 438 × 744.
        var sheet = new Canvas(small.Max(s => s.Width) + gap * 2, small.Sum(s => s.Height + gap) + gap);
        sheet.Flood(Paint.Solid(Palette.Night));
        int y = gap;
        foreach (var s in small)
        {
            sheet.Draw(s, gap, y);
            y += s.Height + gap;
        }
        return sheet.ToImage();
    }

    /// <summary>Box-filtered reduction by a whole factor.</summary>
    public static RgbaImage Shrink(RgbaImage image, int factor)
    {
        // Whole division drops the columns and rows that do not fill a box: 1280 / 3 is 426, so
        // the last two columns are not read.
        var result = new RgbaImage(image.Width / factor, image.Height / factor);
        for (int y = 0; y < result.Height; y++)
            for (int x = 0; x < result.Width; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < factor; dy++)
                        for (int dx = 0; dx < factor; dx++)
                            sum += image.Pixels[((y * factor + dy) * image.Width + x * factor + dx) * 4 + ch];
                    result.Pixels[(y * result.Width + x) * 4 + ch] = (byte)(sum / (factor * factor));
                }
        return result;
    }
}
