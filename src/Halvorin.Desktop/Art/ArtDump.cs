/*
 * Paints the sprites for a list of stone ids with ProceduralArt and saves each one as its own PNG.
 * Run then hands the sprites that are not backgrounds to IconSheet, which lays them out on one
 * canvas, saved beside them as IconSheet.png.
 */
using System.Diagnostics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Desktop.Art;

/// <summary>Development tool: writes every sprite as a PNG into a folder, to look at the art without the game.</summary>
public static class ArtDump
{
    public static int Run(string dir, IEnumerable<string>? stoneIds = null)
    {
        Directory.CreateDirectory(dir);
        var art = new ProceduralArt();
        var ids = stoneIds?.ToList() ?? ["soulStone", "scoreStone", "stone2", "stone3", "progressStone", "fistStone", "daggerStone", "swordStone", "axeStone", "tierStone", "mysteryStone"];
        art.SetStoneIds(ids);
        var watch = Stopwatch.StartNew();
        var sprites = art.CreateAll(ids);
        watch.Stop();
        foreach (var (name, sprite) in sprites)
        {
            // A slash left in a sprite name would point into a subfolder, and only dir itself is
            // created here.
            var file = Path.Combine(dir, name.Replace('/', '_') + ".png");
            PngWriter.Save(sprite.Image, file);
        }
        PngWriter.Save(IconSheet(sprites.Values.Where(s => !s.Name.StartsWith(ProceduralArt.BackgroundsPrefix, StringComparison.Ordinal))), Path.Combine(dir, "IconSheet.png"));
        Console.WriteLine($"{sprites.Count} sprites painted in {watch.ElapsedMilliseconds} ms, written to {dir}");
        return 0;
    }

    /// <summary>Every icon on one dark sheet, in rows, the way the menus show them.</summary>
    public static RgbaImage IconSheet(IEnumerable<Sprite> sprites)
    {
        var list = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        const int cell = 168, columns = 10;
        // Rounds up so that a part-filled last row gets its space: 23 sprites give (23 + 9) / 10 =
        // 3 rows.
        int rows = (list.Count + columns - 1) / columns;
        var sheet = new Canvas(cell * columns, cell * rows);
        sheet.Flood(Paint.Linear(0, 0, 0, cell * rows, Palette.Slate, Palette.Night));
        for (int i = 0; i < list.Count; i++)
        {
            var img = list[i].Image;
            // Centre of the cell: index 13 falls in column 3, row 1, so at (3 * 168 + 84, 168 +
            // 84) = (588, 252).
            int cx = i % columns * cell + cell / 2, cy = i / columns * cell + cell / 2;
            // Min limits the shift to half a cell, so a larger image starts at its cell's left or
            // top edge.
            sheet.Draw(img, cx - Math.Min(img.Width, cell) / 2, cy - Math.Min(img.Height, cell) / 2);
        }
        return sheet.ToImage();
    }
}
