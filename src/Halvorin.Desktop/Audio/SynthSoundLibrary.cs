using Halvorin.Desktop.Audio.Synth;
using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Game.Platform;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Halvorin.Desktop.Audio;

/// <summary>
/// The game's clips, synthesised by our own code (or read back from the cache), grouped by name.
/// Effects are ready when <see cref="Load"/> returns. Music may still be in the making: until a track is ready its
/// slot in the soundtrack group holds an empty clip (it ends at once, so the music picks again next frame), and the
/// slot is filled in place, so a holder of the group's list hears the track as soon as it exists.
/// </summary>
public sealed class SynthSoundLibrary : ISoundLibrary
{
    private readonly Dictionary<string, AudioClip[]> groups;

    private SynthSoundLibrary(Dictionary<string, AudioClip[]> groups) => this.groups = groups;

    public IReadOnlyList<AudioClip> GetGroup(string group) =>
        groups.TryGetValue(group, out var clips) ? clips : Array.Empty<AudioClip>();

    public IEnumerable<string> GroupNames => groups.Keys;

    /// <summary>Time until the effects were ready.</summary>
    public TimeSpan EffectsTime { get; private set; }

    /// <summary>Time until the music was ready too (set when <see cref="MusicReady"/> completes).</summary>
    public TimeSpan MusicTime { get; private set; }

    /// <summary>Completes when every soundtrack is ready.</summary>
    public Task MusicReady { get; private set; } = Task.CompletedTask;

    /// <summary>Makes or reads every clip, spread over the cores. With <paramref name="musicInBackground"/> the
    /// soundtracks are made on worker threads after the effects, and this returns once the effects are ready.</summary>
    public static SynthSoundLibrary Load(SoundCache cache, bool musicInBackground = true) =>
        Load(cache, musicInBackground, withMusic: true);

    /// <summary>Without <paramref name="withMusic"/> the soundtracks stay empty (to measure the effects alone).</summary>
    internal static SynthSoundLibrary Load(SoundCache cache, bool musicInBackground, bool withMusic)
    {
        var watch = Stopwatch.StartNew();
        var recipes = SoundCatalog.All;
        var groups = new Dictionary<string, AudioClip[]>();
        foreach (var group in recipes.GroupBy(r => r.Group))
            groups[group.Key] = group.Select(r => AudioClip.FromPcm16(r.Name, r.SampleRate, r.Channels, Array.Empty<short>())).ToArray();
        var library = new SynthSoundLibrary(groups);
        var slots = recipes.Select(r => (Recipe: r, Slot: Array.IndexOf(recipes.Where(x => x.Group == r.Group).ToArray(), r))).ToArray();

        void Make(IEnumerable<(SoundRecipe Recipe, int Slot)> work) =>
            Parallel.ForEach(work.OrderByDescending(w => w.Recipe.FrameCount),
                w => Volatile.Write(ref groups[w.Recipe.Group][w.Slot], cache.Get(w.Recipe)));

        Make(slots.Where(s => !s.Recipe.IsMusic));
        library.EffectsTime = watch.Elapsed;
        var music = slots.Where(s => s.Recipe.IsMusic && withMusic).ToArray();
        void MakeMusic()
        {
            try
            {
                Make(music);
            }
            catch (Exception ex)
            {
                // A failure here must not take the game down: the tracks stay empty and the game plays on without music.
                Debug.Log($"Audio: making the music failed: {ex.Message}");
            }
            library.MusicTime = watch.Elapsed;
        }
        if (musicInBackground)
            library.MusicReady = Task.Run(MakeMusic);
        else
            MakeMusic();
        return library;
    }
}
