/*
 * Checks that sprites survive a trip through cache files and that ProceduralArt uses those files
 * properly: broken ones are logged and replaced, missing ones are painted, and layers are read
 * only when asked for. Tests that touch the disk work in their own TempFolder. A new ProceduralArt
 * over the same SpriteCache plays the part of a later start, with nothing in memory but the files
 * still there. Tiny shaded pictures make it visible whether a sprite came from a file or was
 * painted.
 */
using System.Numerics;
using Halvorin.Art;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Art;

public class SpriteCacheTests
{
    private static Sprite Checker(string name)
    {
        // The uneven size and pivot would expose swapped axes, and 37 is odd, so the 60 bytes,
        // wrapped at 256, are all different and a shifted byte would show.
        var image = new RgbaImage(5, 3);
        for (int i = 0; i < image.Pixels.Length; i++)
            image.Pixels[i] = (byte)(i * 37);
        return new Sprite(name, image, new Vector2(0.25f, 0.75f));
    }

    [Fact]
    public void ASavedSpriteComesBackWithItsPixelsAndPivot()
    {
        using var temp = new TempFolder();
        var cache = new SpriteCache(temp.Path, "v1");
        var sprite = Checker("Graphics/UI/Thing");
        cache.Save(sprite);
        var back = cache.TryLoad("Graphics/UI/Thing");
        Assert.NotNull(back);
        Assert.Equal((5, 3, sprite.Pivot), (back.Image.Width, back.Image.Height, back.Pivot));
        Assert.Equal(sprite.Image.Pixels, back.Image.Pixels);
        // The same folder and name under another version string must find nothing, so art from an
        // older version is not reused.
        Assert.Null(new SpriteCache(temp.Path, "v2").TryLoad("Graphics/UI/Thing"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not ours")]
    [InlineData("cut short")]
    [InlineData("too long")]
    public void ABrokenFileIsNamedOnceAndPaintedAgain(string damage)
    {
        using var temp = new TempFolder();
        var cache = new SpriteCache(temp.Path, "v1");
        const string name = "Graphics/UI/Circle";
        // Painting once writes the file that is damaged below; its bytes are kept to compare with
        // the repaired file.
        new ProceduralArt(cache).Create(name);
        var path = cache.PathOf(name);
        long whole = new FileInfo(path).Length;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "not ours": File.WriteAllText(path, "a picture, honestly"); break;
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Three extra bytes leave the picture itself intact, yet the file must still count as
            // broken.
            case "too long": File.WriteAllBytes(path, [.. bytes, 1, 2, 3]); break;
        }
        // Opened after the first painting, so only lines from the second one are counted.
        using var log = new LogCapture();
        var sprite = new ProceduralArt(cache).Create(name);
        Assert.NotNull(sprite);
        var line = Assert.Single(log.Lines);
        Assert.Contains(Path.GetFileName(path), line);
        Assert.Contains("broken", line);
        Assert.Equal(whole, new FileInfo(path).Length);
        // Painting again must also restore the file, byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("Graphics/Stones/../../../etc/passwd")]
    [InlineData("Graphics/Stones/a\\b")]
    [InlineData("Graphics/Stones/C:x")]
    public void ANameFromDataStaysAFileInTheCacheFolder(string name)
    {
        var cache = new SpriteCache(Path.Combine(Path.GetTempPath(), "cache"), "v1");
        var path = cache.PathOf(name);
        // The directory must be the cache folder itself, so separators within the name may not
        // make subfolders. Nothing is written here; only the path is worked out.
        Assert.Equal(cache.Folder, Path.GetDirectoryName(path));
        Assert.DoesNotContain("..", Path.GetFileName(path));
    }

    [Fact]
    public void BackgroundsAreReadBackAsTheyWerePainted()
    {
        using var temp = new TempFolder();
        var cache = new SpriteCache(temp.Path, "v1");
        var painted = new ProceduralArt(cache).Create("Graphics/Backgrounds/1/Mid")!;
        var read = new ProceduralArt(cache).Create("Graphics/Backgrounds/1/Mid")!;
        Assert.Equal(painted.Pivot, read.Pivot);
        Assert.Equal(painted.Image.Pixels, read.Image.Pixels);
        // Asking for Mid alone also stores a Full entry for its background.
        Assert.True(File.Exists(cache.PathOf("Graphics/Backgrounds/1/Full")));
    }

    /// <summary>A cache holding a tiny picture for every fixed sprite, each of its own shade.</summary>
    private static SpriteCache EveryNameIn(string folder, byte shade = 1)
    {
        var cache = new SpriteCache(folder, "v1");
        // The pictures share one shade, so a later save with another shade shows which sprites
        // were read before it and which after.
        foreach (var name in ProceduralArt.Names())
            cache.Save(Shaded(name, shade));
        return cache;
    }

    private static Sprite Shaded(string name, byte shade)
    {
        var image = new RgbaImage(2, 2);
        image.Pixels.AsSpan().Fill(shade);
        return new Sprite(name, image);
    }

    [Fact]
    public async Task TheFirstScreenReadsItsOwnLayersAndLeavesTheRestInTheirFilesUntilAScreenAsks()
    {
        using var temp = new TempFolder();
        var cache = EveryNameIn(temp.Path);
        var art = new ProceduralArt(cache);
        await art.CreateFirst(0);
        // Changed after the first screen was made: what was read stays, what was left is read now.
        foreach (var name in new[] { "Graphics/Backgrounds/0/Sky", "Graphics/Backgrounds/0/Far", "Graphics/Backgrounds/1/Sky", "Graphics/UI/Panel" })
            cache.Save(Shaded(name, 2));
        // This layer was read by CreateFirst, so it keeps the old shade although its file has
        // changed.
        Assert.Equal(1, art.Create("Graphics/Backgrounds/0/Sky")!.Image.Pixels[0]);
        Assert.Equal(2, art.Create("Graphics/UI/Panel")!.Image.Pixels[0]);
        // Even a layer of the first screen's own background may be left unread, and then it comes
        // from the file as it is now.
        Assert.Equal(2, art.Create("Graphics/Backgrounds/0/Far")!.Image.Pixels[0]);
        Assert.Equal(2, art.Create("Graphics/Backgrounds/1/Sky")!.Image.Pixels[0]);
        // A layer read is the one handed out from then on (a renderer keeps one texture per sprite).
        Assert.Same(art.Create("Graphics/Backgrounds/1/Sky"), art.Create("Graphics/Backgrounds/1/Sky"));
        Assert.Null(art.Create("Graphics/Backgrounds/1/Nothing"));
        // The files answered for the known names, and the unknown layer gave null without starting
        // a painting.
        Assert.Equal(0, art.PaintedCount);
    }

    [Fact]
    public async Task ABackgroundMissingAFileIsPaintedBesideTheFirstScreenAndKept()
    {
        using var temp = new TempFolder();
        var cache = EveryNameIn(temp.Path);
        string missing = cache.PathOf("Graphics/Backgrounds/2/Mid");
        File.Delete(missing);
        var art = new ProceduralArt(cache);
        await art.CreateFirst(0);
        // The count goes up by one for the whole background, not for each layer. CreateFirst waits
        // for that painting, so both the count and the file can be checked at once.
        Assert.Equal(1, art.PaintedCount);
        Assert.True(File.Exists(missing));
        // The painted background answers from memory, every layer of it (not the old files), and is not painted again.
        Assert.True(art.Create("Graphics/Backgrounds/2/Mid")!.Image.Width > 2);
        // The small Sky file is still on disk, but a layer read from it would not match the newly
        // painted ones, so the painted Sky must win.
        Assert.True(art.Create("Graphics/Backgrounds/2/Sky")!.Image.Width > 2);
        Assert.Equal(1, art.PaintedCount);
    }
}
