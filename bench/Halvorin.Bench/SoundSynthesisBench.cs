using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Halvorin.Desktop.Audio;
using Halvorin.Engine;

namespace Halvorin.Bench;

/// <summary>Start-up cost of the game's sound: every effect and all nine soundtracks on a cold cache (all made and
/// written) and on a warm one (effects read, music headers checked). Effects alone is what start-up waits for.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SoundSynthesisBench
{
    private string root = "";

    [Params(false, true)]
    public bool Warm { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        root = Path.Combine(Path.GetTempPath(), "halvorin-bench-sounds-" + Environment.ProcessId);
        if (Warm)
            SynthSoundLibrary.Load(new SoundCache(root), musicInBackground: false);
    }

    [IterationSetup]
    public void EmptyCacheWhenCold()
    {
        if (!Warm && Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>Effects and music, everything ready.</summary>
    [Benchmark]
    public int AllSounds() => SynthSoundLibrary.Load(new SoundCache(root), musicInBackground: false).GroupNames.Count();

    /// <summary>What start-up waits for: the effects (the game makes the music in the background).</summary>
    [Benchmark]
    public int EffectsOnly() =>
        SynthSoundLibrary.Load(new SoundCache(root), musicInBackground: false, withMusic: false).GroupNames.Count();
}
