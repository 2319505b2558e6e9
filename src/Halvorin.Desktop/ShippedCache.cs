using System.Diagnostics;
using System.Globalization;
using Halvorin.Art;
using Halvorin.Desktop.Audio;

namespace Halvorin.Desktop;

/// <summary>
/// The painted sprites and synthesised sounds the build writes beside the program (cache/sprites/VERSION and
/// cache/sounds/vN, the user cache's layout), so a fresh install reads them instead of painting and synthesising
/// before its first frame. The build makes them by running this program (<see cref="Flag"/>), with the same code and
/// sprite version a start uses; a program built from other painting code looks in another version folder, finds
/// nothing and falls back to the user cache.
/// </summary>
public static class ShippedCache
{
    public const string Flag = "--bake-cache";
    public const string FolderName = "cache";

    /// <summary>Beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string SpritesRoot(string root) => Path.Combine(root, "sprites");

    public static string SoundsRoot(string root) => Path.Combine(root, "sounds");

    /// <summary>
    /// Paints every sprite and makes every sound into <paramref name="root"/>, keeping the files of this version that
    /// are already whole and removing other versions. Returns the exit code.
    /// </summary>
    public static int Bake(string root, ArtBackend wanted = ArtBackends.Default)
    {
        var clock = Stopwatch.StartNew();
        var backend = ArtBackends.Usable(wanted, out var fault);
        if (fault != null)
            Console.WriteLine($"Skia is not usable here ({fault}); our own rasteriser paints the sprites");
        var sprites = new SpriteCache(SpritesRoot(root), SpriteCache.VersionFor(backend), Console.WriteLine);
        sprites.RemoveOtherVersions();
        var art = new ProceduralArt(sprites, backend);
        var ids = ArtDump.ShippedStoneIds() ?? throw new InvalidOperationException("no catalogue beside the program to read the stone ids from");
        art.SetStoneIds(ids);
        int count = art.CreateAll(ids).Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Baked {count} sprites ({art.PaintedCount} painted) into {sprites.Folder} in {clock.ElapsedMilliseconds} ms"));
        clock.Restart();
        var sounds = new SoundCache(SoundsRoot(root));
        sounds.RemoveOtherVersions();
        SynthSoundLibrary.Load(sounds, musicInBackground: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Baked {sounds.Made + sounds.Loaded} sounds ({sounds.Made} made) into {sounds.Folder} in {clock.ElapsedMilliseconds} ms"));
        return 0;
    }
}
