using BenchmarkDotNet.Attributes;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;
using Halvorin.Game.Modes;
using Halvorin.Game.Replay;
using Halvorin.Game.Scenes;

namespace Halvorin.Bench;

/// <summary>
/// What proving a score costs the server: one minute of a survival fight (3,600 frames at 60 a second, a scripted
/// player striking through the waves) fought again headless from its recording, world and stage included. The
/// recording's size for that minute is printed once at set-up ("Recording: ...").
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class ReplayBench
{
    private const int MinuteOfFrames = 3600;
    private byte[] proof = [];
    private int score;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        for (int seed = 1; seed < 50; seed++)
        {
            if (RecordMinute(seed) is { } recorded)
            {
                (proof, score) = recorded;
                var r = FightRecording.Read(proof);
                Console.WriteLine($"Recording: {proof.Length} bytes for {r.GameSeconds:0.0} s of fight ({r.Taps.Count} tap frames, score {score})");
                if (RecordMinute(seed, windowSteps: true) is { } window)
                    Console.WriteLine($"Recording at a window's frame steps: {window.Proof.Length} bytes for the minute");
                return;
            }
        }
        throw new InvalidOperationException("no scripted run lasted a minute");
    }

    /// <summary>A minute of a run that is still going after it, cut there: a recording of exactly one minute.</summary>
    /// <param name="windowSteps">Frame steps as a window gives them: on the grid, scattered about 1/60 s by up to
    /// 0.4 ms, one in twenty a long one.</param>
    private static (byte[] Proof, int Score)? RecordMinute(int seed, bool windowSteps = false)
    {
        var steps = new Random(seed);
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Language = "English" });
        host.Boot();
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SurvivalScene.OpenForDev(host.World, autoplay: false);
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.GameObject.DontDestroyOnLoad();
        bot.Seed(seed);
        bot.hesitation = 0.005f;
        var run = SurvivalManager.instance!;
        for (int i = 0; i < 60 * 10 && FightRecorder.instance == null; i++)
            host.Step();
        var recorder = FightRecorder.instance;
        if (recorder == null)
            return null;
        while (recorder.Recording.FrameCount < MinuteOfFrames && !run.isGameOver)
        {
            float step = !windowSteps ? HeadlessHost.FixedFrameTime
                : steps.Next(20) == 0 ? FightRecording.OnStepGrid(0.025f + (float)steps.NextDouble() * 0.02f)
                : FightRecording.OnStepGrid(1 / 60f + (float)(steps.NextDouble() - 0.5) * 0.0008f);
            host.Step(step);
        }
        if (run.isGameOver)
            return null;
        return recorder.Finish(run.score) is { } bytes ? (bytes, run.score) : null;
    }

    [Benchmark(Description = "verify one minute of fight")]
    public int VerifyMinute()
    {
        var result = FightReplay.Run(proof);
        if (!result.Reproduced)
            throw new InvalidOperationException(result.Reason);
        return result.Score;
    }
}
