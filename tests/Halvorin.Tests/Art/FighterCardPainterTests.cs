/*
 * Paints fighter cards from a loadout string and checks that the result is repeatable, shows the
 * clothes, and does not change when several threads paint at once. FullLoadout builds the string
 * from the shipped config, one shared static painter draws the cards, and Differing counts how far
 * a dressed card departs from a bare one.
 */
using Halvorin.Art;
using Halvorin.Engine.Rendering;
using Halvorin.Tests.Data;

namespace Halvorin.Tests.Art;

public class FighterCardPainterTests
{
    private static readonly FighterCardPainter Painter = new(ShippedContent.Folder);

    /// <summary>
    /// Takes ids by category and item index, so a shipped category with too few items throws here
    /// before anything is painted.
    /// </summary>
    private static string FullLoadout()
    {
        var data = ShippedContent.LoadConfig();
        string Id(int c, int i) => data.itemCategories[c].items[i].id;
        return $"6;{Id(0, 7)};{Id(1, 6)};{Id(2, 5)};{Id(3, 11)};{Id(4, 3)}";
    }

    // Pixels that differ by more than a little, in the middle third where the fighter stands.
    private static int Differing(RgbaImage a, RgbaImage b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = a.Width / 3; x < a.Width * 2 / 3; x++)
            {
                int i = (y * a.Width + x) * 4;
                // Sums the red, green and blue differences and ignores alpha. The limit is strict:
                // 8 + 8 + 8 = 24 is not counted, 25 is.
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24)
                    count++;
            }
        return count;
    }

    [Fact]
    public void ALoadoutDressesTheFighterTheSameWayEveryTime()
    {
        string loadout = FullLoadout();
        var dressed = Painter.Paint(loadout, 400, 210, background: 1);
        var again = Painter.Paint(loadout, 400, 210, background: 1);
        var bare = Painter.Paint("", 400, 210, background: 1);
        Assert.Equal(dressed.Pixels, again.Pixels);
        // Byte 3 is the alpha of the top left pixel, so the card must be opaque in its corner.
        Assert.Equal(255, dressed.Pixels[3]);
        int clothes = Differing(dressed, bare);
        Assert.True(clothes > 1500, $"only {clothes} pixels show the clothes");
    }

    [Fact]
    public void CardsPaintedOnSeveralThreadsAtOnceMatchOnePaintedAlone()
    {
        string loadout = FullLoadout();
        var alone = Painter.Paint(loadout, 240, 126, background: 2);
        var together = new RgbaImage[6];
        Parallel.For(0, together.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i => together[i] = Painter.Paint(loadout, 240, 126, background: 2));
        Assert.All(together, picture => Assert.Equal(alone.Pixels, picture.Pixels));
    }
}
