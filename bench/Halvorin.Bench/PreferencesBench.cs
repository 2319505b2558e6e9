using BenchmarkDotNet.Attributes;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;

namespace Halvorin.Bench;

/// <summary>One write-through set of the SQLite preferences store (committed before it returns).</summary>
[MedianColumn]
public class PreferencesBench
{
    private string folder = "";
    private SqlitePreferencesStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        store = SqlitePreferencesStore.Open(folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt("souls", value++);

    [Benchmark]
    public int GetInt() => store.GetInt("souls");
}
