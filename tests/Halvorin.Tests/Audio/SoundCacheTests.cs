/*
 * Checks the sound cache against a real temporary folder: a recipe is made and written on first
 * use, then read back by a later SoundCache. A new SoundCache on the same folder plays the part of
 * the next program run, and its Made, Loaded and Repaired counters start from zero. The other
 * tests cover damaged files, the clean-up of old folders and temporary files, and the contents of
 * the catalog.
 */
using Halvorin.Desktop.Audio;
using Halvorin.Desktop.Audio.Synth;

namespace Halvorin.Tests.Audio;

public sealed class SoundCacheTests
{
    /// <summary>
    /// Single throws when the name is missing from the catalog or appears twice.
    /// </summary>
    private static SoundRecipe Recipe(string name) => SoundCatalog.All.Single(r => r.Name == name);

    // A small stereo stand-in for a soundtrack: music is streamed from its file, effects are read into memory.
    private static readonly SoundRecipe Music = new("soundtrackTest", "soundtrack", 2, 2000,
        () => Enumerable.Range(0, 4000).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray());

    [Fact]
    public void ASecondRunReadsTheCacheAndGetsTheSameSound()
    {
        using var temp = new TempFolder();
        var first = new SoundCache(temp.Path);
        var made = first.Get(Recipe("scroll0"));
        var stream = first.Get(Music);
        Assert.Equal(2, first.Made);
        Assert.NotNull(stream.StreamPath);
        Assert.True(File.Exists(first.PathOf("scroll0")));

        var second = new SoundCache(temp.Path);
        var read = second.Get(Recipe("scroll0"));
        var streamAgain = second.Get(Music);
        Assert.Equal(0, second.Made);
        Assert.Equal(2, second.Loaded);
        Assert.Equal(made.Samples16, read.Samples16);
        Assert.Equal(stream.StreamPath, streamAgain.StreamPath);
        // 4000 interleaved samples over 2 channels are 2000 frames.
        Assert.Equal(2000, streamAgain.FrameCount);
    }

    /// <summary>
    /// The flag picks the recipe: true for streamed music, false for an effect read into memory, so
    /// both loading paths meet damage.
    /// </summary>
    public static TheoryData<string, bool> Breakage => new()
    {
        { "cut short", false },
        { "garbage", false },
        { "empty", false },
        { "other length", false },
        { "cut short", true },
        { "garbage", true },
    };

    [Theory]
    [MemberData(nameof(Breakage))]
    public void ABrokenCachedFileIsMadeAgainNeverPlayed(string damage, bool music)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var recipe = music ? Music : Recipe("button0");
        var good = new SoundCache(temp.Path).Get(recipe);
        string path = new SoundCache(temp.Path).PathOf(recipe.Name);
        var bytes = File.ReadAllBytes(path);
        // Garbage keeps the file's length, so size alone cannot expose it. The last case is a
        // well-formed WAV with too few frames, which only a comparison with the recipe's
        // FrameCount can catch.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length * 2 / 3)],
            "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 13 + 5)).ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => WavFile.Encode(recipe.SampleRate, recipe.Channels, new short[recipe.FrameCount / 2]),
        });

        var cache = new SoundCache(temp.Path);
        var clip = cache.Get(recipe);
        Assert.Equal(1, cache.Repaired);
        Assert.Equal(1, cache.Made);
        Assert.Equal(recipe.FrameCount, clip.FrameCount);
        // The file itself must be whole again, or the next run would meet the same damage.
        Assert.True(WavFile.TryDecode(File.ReadAllBytes(path), out var info, out var samples, out _));
        Assert.Equal(recipe.FrameCount, info.FrameCount);
        if (!music)
            Assert.Equal(good.Samples16, clip.Samples16);
        Assert.Single(log.Lines, l => l.StartsWith($"Audio: cached sound {recipe.Name}.wav is broken ("));
    }

    [Fact]
    public void OnlyOtherVersionsAndStaleHalfWrittenFilesAreRemoved()
    {
        using var temp = new TempFolder();
        var cache = new SoundCache(temp.Path);
        cache.Get(Recipe("scroll0"));
        Directory.CreateDirectory(Path.Combine(temp.Path, "v0"));
        File.WriteAllText(Path.Combine(temp.Path, "v0", "old.wav"), "old");
        // This name begins with v like a version folder but must survive, so matching on the first
        // letter alone would delete too much.
        Directory.CreateDirectory(Path.Combine(temp.Path, "voices"));
        string stale = cache.PathOf("scroll0") + ".1.abc.tmp", fresh = cache.PathOf("button0") + ".2.def.tmp";
        File.WriteAllText(stale, "half");
        // Age is what separates the two .tmp files: a recent one may still be in the middle of
        // being written, so it has to stay.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "being written");

        cache.RemoveOtherVersions();
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "v0")));
        Assert.True(Directory.Exists(Path.Combine(temp.Path, "voices")));
        Assert.True(File.Exists(cache.PathOf("scroll0")));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void TheCatalogHasEveryGroupAndNineDistinctSoundtracks()
    {
        var groups = SoundCatalog.All.GroupBy(r => r.Group).ToDictionary(g => g.Key, g => g.Count());
        // Reflection picks up the string fields of SoundGroups, so a newly added group without a
        // recipe fails here; the type filter skips fields of other types.
        foreach (var name in typeof(Halvorin.Game.Presentation.SoundGroups).GetFields()
                     .Where(f => f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!))
            Assert.True(groups.ContainsKey(name), name);
        Assert.Equal(9, groups["soundtrack"]);
        var styles = TrackStyle.All;
        Assert.Equal(styles.Length, styles.Select(s => (s.Bpm, s.RootMidi)).Distinct().Count());
        // Faster fights get faster music.
        Assert.Equal(styles.Select(s => s.Bpm).Order(), styles.Select(s => s.Bpm));
    }
}
