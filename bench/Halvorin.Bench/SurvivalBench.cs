using BenchmarkDotNet.Attributes;
using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Scenes;

namespace Halvorin.Bench;

/// <summary>
/// The survival fight: generating a wave string at variety 1 and 5, and one whole frame of the survival scene
/// (every component, the bus) while a late wave of 30 enemies stands animating on the line, without and with
/// building its draw list, with the pointer over the screen as in a window. The memory columns show what a steady
/// frame allocates (the aim is none).
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class SurvivalBench
{
    private readonly Halvorin.Engine.Rendering.FrameDrawing drawing = new();
    private readonly Halvorin.Engine.Rendering.DrawList list = new();

    private GameHost? host;
    private string? profile;
    private NpcManager? spawner;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        profile = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        host = new GameHost(new DesktopOptions { ProfileDir = profile, Language = "English", Seed = 3 });
        host.Boot();
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SurvivalScene.OpenForDev(host.World, autoplay: false);
        host.Run(1.2f);
        spawner = NpcManager.instance!;
        spawner.Pause();
        foreach (var list in spawner.npcs)
        {
            foreach (var npc in list)
                npc.Reset();
            list.Clear();
        }
        spawner.variety = 14;
        spawner.SpawnNewWave(spawner.CreateWaveString());
        foreach (var list in spawner.npcs)
        {
            foreach (var npc in list)
                npc.speed = 0;
        }
        // A window always has a pointer somewhere over the fight, which the UI tests for hover every frame.
        host.World.Input.PointerPosition = new System.Numerics.Vector2(900, 300);
        host.StepFrames(5);
        if (spawner.GetNpcCount() < 25)
            throw new InvalidOperationException("the late wave did not spawn: " + spawner.GetNpcCount());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (profile != null && Directory.Exists(profile))
            Directory.Delete(profile, true);
    }

    [Benchmark]
    [Arguments(1f)]
    [Arguments(5f)]
    public string CreateWaveString(float variety)
    {
        spawner!.variety = variety;
        return spawner.CreateWaveString();
    }

    [Benchmark]
    public int FightFrame()
    {
        host!.Step();
        return spawner!.GetNpcCount();
    }

    [Benchmark]
    public int FightFrameWithDrawList()
    {
        host!.Step();
        drawing.Build(host.World, list);
        return list.VertexCount;
    }
}
