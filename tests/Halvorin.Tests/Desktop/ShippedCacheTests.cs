/*
 * Compares the sprites and sounds shipped in the build's cache folder with what the code makes
 * now, and checks the order in which the caches are consulted. The first two tests paint or render
 * afresh and compare exact pixels and samples. The other two build small shipped and user folders
 * of their own, and show that a usable shipped file is read without a user copy, while a file of
 * another version or a broken one leads to fresh work saved in the user cache.
 */
using System.Numerics;
using System.Reflection;
using Halvorin.Art;
using Halvorin.Desktop;
using Halvorin.Desktop.Audio;
using Halvorin.Desktop.Audio.Synth;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Desktop;

/// <summary>
/// The sprites and sounds the build writes beside the game: they must be what this very build of the game paints
/// and synthesises (a fresh install shows them as they are), and the game must read them before painting anything.
/// </summary>
public class ShippedCacheTests
{
    /// <summary>cache/ beside the game the tests were built with (the build makes it there).</summary>
    private static string BuiltRoot => Path.Combine(
        typeof(ShippedCacheTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopOutput").Value!,
        ShippedCache.FolderName);

    [Fact]
    public void TheBuildShipsEverySpriteAsThisBuildPaintsIt()
    {
        var backend = ArtBackends.Usable(ArtBackends.Default, out _);
        // The version names the folder, so sprites shipped under another version are not found and
        // the next check fails.
        string version = SpriteCache.VersionFor(backend);
        string folder = Path.Combine(ShippedCache.SpritesRoot(BuiltRoot), version);
        Assert.True(Directory.Exists(folder), $"the build wrote no sprites for this build of the painting code ({folder})");

        var ids = ArtDump.ShippedStoneIds()!;
        var art = new ProceduralArt(backend: backend);
        // The stone ids are set before `CreateAll`, which is given the same list.
        art.SetStoneIds(ids);
        var painted = art.CreateAll(ids);
        using var empty = new TempFolder();
        // The user folder is empty, so whatever loads here came from the shipped one.
        var shipped = new SpriteCache(empty.Path, version, shippedRoot: ShippedCache.SpritesRoot(BuiltRoot));
        foreach (var (name, sprite) in painted)
        {
            var file = shipped.TryLoad(name);
            Assert.True(file != null, name + " is not shipped");
            Assert.Equal((sprite.Image.Width, sprite.Image.Height, sprite.Pivot), (file.Image.Width, file.Image.Height, file.Pivot));
            Assert.True(sprite.Image.Pixels.AsSpan().SequenceEqual(file.Image.Pixels), name + " is shipped with other pixels than the game paints");
        }
        // The loop proves that each painted sprite is shipped; equal counts then prove that no
        // extra file is left in the folder.
        Assert.Equal(painted.Count, Directory.GetFiles(folder, "*.px").Length);
    }

    [Fact]
    public void TheBuildShipsTheSoundsAsThisBuildMakesThem()
    {
        var cache = new SoundCache(Path.GetTempPath(), ShippedCache.SoundsRoot(BuiltRoot));
        Assert.True(Directory.Exists(cache.ShippedFolder), $"the build wrote no sounds for this generator ({cache.ShippedFolder})");
        // Every effect and the shortest soundtrack: a sound changed without a new generator version shows here.
        var recipes = SoundCatalog.All.Where(r => !r.IsMusic).Append(SoundCatalog.All.Where(r => r.IsMusic).MinBy(r => r.FrameCount)!);
        Parallel.ForEach(recipes, recipe =>
        {
            var file = Path.Combine(cache.ShippedFolder!, recipe.Name + ".wav");
            Assert.True(WavFile.TryDecode(File.ReadAllBytes(file), out var info, out var samples, out var problem), recipe.Name + ": " + problem);
            Assert.Equal((recipe.SampleRate, recipe.Channels), (info.SampleRate, info.Channels));
            // The rendered sound is brought to 16-bit samples first, the form the decoded file
            // has.
            Assert.True(Dsp.ToPcm16(recipe.Render()).AsSpan().SequenceEqual(samples), recipe.Name + " is shipped other than the game makes it");
        });
    }

    [Fact]
    public void AShippedSpriteIsReadFirstAndAnotherBuildPaintsIntoTheUserCache()
    {
        using var shippedRoot = new TempFolder();
        using var userRoot = new TempFolder();
        const string name = "Graphics/UI/Circle";
        var image = new RgbaImage(3, 2);
        // A 3×2 picture filled with 77 cannot be mistaken for the painted circle, which is 64
        // wide.
        image.Pixels.AsSpan().Fill(77);
        new SpriteCache(shippedRoot.Path, "b1").Save(new Sprite(name, image, new Vector2(0.5f, 0.5f)));

        var sameBuild = new SpriteCache(userRoot.Path, "b1", shippedRoot: shippedRoot.Path);
        var art = new ProceduralArt(sameBuild);
        Assert.Equal(image.Pixels, art.Create(name)!.Image.Pixels);
        Assert.Equal(0, art.PaintedCount);
        // A shipped sprite is used from where it lies and not copied to the user cache.
        Assert.False(File.Exists(sameBuild.PathOf(name)));

        // Same shipped root but version "b2": the sprite saved under "b1" does not count, so the
        // circle is painted once and saved.
        var otherBuild = new SpriteCache(userRoot.Path, "b2", shippedRoot: shippedRoot.Path);
        var repainted = new ProceduralArt(otherBuild);
        Assert.Equal(64, repainted.Create(name)!.Image.Width);
        Assert.Equal(1, repainted.PaintedCount);
        Assert.True(File.Exists(otherBuild.PathOf(name)));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AShippedSoundIsReadFirstAndABrokenOneIsMadeIntoTheUserCache(bool whole, int made)
    {
        using var shippedRoot = new TempFolder();
        using var userRoot = new TempFolder();
        var recipe = SoundCatalog.All.First(r => !r.IsMusic);
        var shippedFile = Path.Combine(new SoundCache(shippedRoot.Path).Folder, recipe.Name + ".wav");
        // A cache whose user root is the shipped folder writes the file there, which gives the
        // test a real shipped sound.
        new SoundCache(shippedRoot.Path).Get(recipe);
        // Cut to 100 bytes, the file no longer holds the whole sound, so the cache has to make it
        // again.
        if (!whole)
            File.WriteAllBytes(shippedFile, File.ReadAllBytes(shippedFile)[..100]);
        var cache = new SoundCache(userRoot.Path, shippedRoot.Path);
        var clip = cache.Get(recipe);
        // One `Get` is either made or loaded: (0, 1) for the whole file, (1, 0) for the cut one.
        Assert.Equal((made, 1 - made), (cache.Made, cache.Loaded));
        Assert.Equal(recipe.FrameCount, clip.FrameCount);
        Assert.Equal(!whole, File.Exists(cache.PathOf(recipe.Name)));
    }
}
