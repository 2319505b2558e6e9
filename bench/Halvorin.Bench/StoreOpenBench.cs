using BenchmarkDotNet.Attributes;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Microsoft.Data.Sqlite;

namespace Halvorin.Bench;

/// <summary>
/// Opening a profile store of many keys: the integrity check alone, and the whole open (check, ownership, every value
/// read into memory). A real profile holds a few hundred keys; <see cref="Keys"/> is the heavy case.
/// </summary>
[MedianColumn]
public class StoreOpenBench
{
    private string folder = "";

    [Params(300, 200_000)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-open-" + Guid.NewGuid().ToString("N"));
        SqlitePreferencesStore.Open(folder).Dispose();
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferencesStore.FileName)};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($key, 'int', $value)";
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var value = insert.Parameters.Add("$value", SqliteType.Text);
        for (int i = 0; i < Keys; i++)
        {
            key.Value = "itemLevelweapons" + i;
            value.Value = (i % 6 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public string? QuickCheck()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferencesStore.FileName)};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        return cmd.ExecuteScalar() as string;
    }

    [Benchmark]
    public int Open()
    {
        using var store = SqlitePreferencesStore.Open(folder);
        return store.GetInt("itemLevelweapons7");
    }
}
