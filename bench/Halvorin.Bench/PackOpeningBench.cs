using BenchmarkDotNet.Attributes;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;

namespace Halvorin.Bench;

/// <summary>
/// Opening the richest shipped pack: the draw plus the write-through of every stone, the jades and a dropped item,
/// on the SQLite store the game uses and on the memory store (the draw alone).
/// </summary>
public class PackOpeningBench
{
    private string folder = "";
    private SqlitePreferencesStore? sqlite;

    [Params("sqlite", "memory")]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        var context = new GameContext(seed: 1) { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) };
        if (Store == "sqlite")
            context.Preferences = sqlite = SqlitePreferencesStore.Open(folder);
        _ = new GameWorld(context);
        Translator.languageOverride = "English";
        SetupManager.Setup();
        GameRandom.InitState(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sqlite?.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    [Benchmark]
    public int OpenPack2()
    {
        var data = SetupManager.data!;
        var pack = data.packs[2];
        pack.Gain(1);
        pack.Open();
        return PackOpener.Open(pack, data).jades;
    }
}
