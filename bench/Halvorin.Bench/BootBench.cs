using BenchmarkDotNet.Attributes;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;

namespace Halvorin.Bench;

/// <summary>The boot sequence in process: translations, profile values, catalogue parsed, checked and indexed.</summary>
[MedianColumn]
public class BootBench
{
    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) });
        Translator.languageOverride = "English";
    }

    [Benchmark]
    public ConfigRoot? Setup_Boot()
    {
        SetupManager.Setup();
        return SetupManager.data;
    }
}
