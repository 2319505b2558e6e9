using System.Globalization;
using Halvorin.Art;
using Halvorin.Engine.Rendering;

namespace Halvorin.Bench;

/// <summary>
/// Paints the whole art set with both backends and prints, per sprite, how far their pixels lie apart: the mean
/// absolute difference per channel (0-255, colour weighted by alpha so invisible colour does not count), the share
/// of pixels differing by more than 8 in any channel, and the largest difference. With a folder, also writes each
/// pair side by side with a magnified difference under them.
/// </summary>
public static class ArtCompare
{
    public static int Run(string[] args)
    {
        string? dir = args.Length > 0 ? args[0] : null;
        var own = new ProceduralArt(backend: ArtBackend.Own).CreateAll(ArtBench.Stones);
        var skia = new ProceduralArt(backend: ArtBackend.Skia).CreateAll(ArtBench.Stones);
        if (dir != null)
            Directory.CreateDirectory(dir);
        double totalMean = 0;
        long totalPixels = 0, totalOver = 0;
        Console.WriteLine("sprite                                   size        mean   >8 %    max");
        foreach (var name in own.Keys.Order(StringComparer.Ordinal))
        {
            var a = own[name].Image;
            var b = skia[name].Image;
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"{name}: sizes differ");
                return 1;
            }
            var (mean, over, max) = Difference(a, b);
            int n = a.Width * a.Height;
            totalMean += mean * n;
            totalPixels += n;
            totalOver += over;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-40} {a.Width,4}x{a.Height,-5} {mean,6:0.00} {100.0 * over / n,6:0.00} {max,6}"));
            if (dir != null)
                PngWriter.Save(SideBySide(a, b), Path.Combine(dir, name.Replace('/', '_') + ".png"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all {own.Count} sprites, {totalPixels} pixels: mean {totalMean / totalPixels:0.000}, over 8: {100.0 * totalOver / totalPixels:0.00} %"));
        return 0;
    }

    private static (double Mean, long Over, int Max) Difference(RgbaImage a, RgbaImage b)
    {
        double sum = 0;
        long over = 0;
        int max = 0;
        for (int i = 0; i < a.Width * a.Height; i++)
        {
            int worst = 0;
            for (int ch = 0; ch < 4; ch++)
            {
                int o = i * 4 + ch;
                // Colour counts as much as it shows (premultiplied), alpha as it is.
                double d = ch == 3
                    ? Math.Abs(a.Pixels[o] - b.Pixels[o])
                    : Math.Abs(a.Pixels[o] * a.Pixels[i * 4 + 3] - b.Pixels[o] * b.Pixels[i * 4 + 3]) / 255.0;
                sum += d;
                worst = Math.Max(worst, (int)Math.Round(d));
            }
            if (worst > 8)
                over++;
            max = Math.Max(max, worst);
        }
        return (sum / (a.Width * a.Height * 4.0), over, max);
    }

    // Own | Skia on a grey ground, and under them the difference times 8.
    private static RgbaImage SideBySide(RgbaImage a, RgbaImage b)
    {
        int w = a.Width, h = a.Height;
        var sheet = new Canvas(w * 2, h * 2, backend: ArtBackend.Own);
        sheet.Flood(Paint.Solid(new Halvorin.Engine.Color(0.35f, 0.35f, 0.38f)));
        sheet.Draw(a, 0, 0);
        sheet.Draw(b, w, 0);
        var diff = new RgbaImage(w, h);
        for (int i = 0; i < w * h; i++)
        {
            for (int ch = 0; ch < 3; ch++)
            {
                int o = i * 4 + ch;
                double d = Math.Abs(a.Pixels[o] * a.Pixels[i * 4 + 3] - b.Pixels[o] * b.Pixels[i * 4 + 3]) / 255.0;
                d = Math.Max(d, Math.Abs(a.Pixels[i * 4 + 3] - b.Pixels[i * 4 + 3]));
                diff.Pixels[o] = (byte)Math.Min(255, d * 8);
            }
            diff.Pixels[i * 4 + 3] = 255;
        }
        sheet.Draw(diff, 0, h);
        return sheet.ToImage();
    }
}
