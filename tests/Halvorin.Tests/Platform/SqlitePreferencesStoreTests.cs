/*
 * Tests the preferences store that keeps typed key and value pairs in prefs.db inside a profile
 * folder. Most checks write through one store, then look at the result through a reopened store or
 * a separate SQLite connection, so they see the file and not the store's memory. Broken files are
 * made by hand or by the two helper methods, and opening them must move the old file aside and
 * begin a fresh one. Each test works in its own TempFolder, declared first so that it is disposed
 * after the stores inside it.
 */
using Halvorin.Desktop.Platform;
using Microsoft.Data.Sqlite;

namespace Halvorin.Tests.Platform;

public class SqlitePreferencesStoreTests
{
    [Fact]
    public void ValuesOfEveryTypeSurviveReopening()
    {
        using var folder = new TempFolder();
        // The block closes the store before the file is opened again, so the values read below
        // must have reached the disk.
        using (var store = SqlitePreferencesStore.Open(folder.Path))
        {
            store.SetInt("souls", 1250);
            store.SetFloat("volume", 0.35f);
            store.SetString("name", "Ayşe Öztürk");
            store.SetBool("hasCompensated", true);
            // A second write to the same key must replace the first: the reopened store gives
            // 1300, not 1250.
            store.SetInt("souls", 1300);
        }
        using var reopened = SqlitePreferencesStore.Open(folder.Path);
        Assert.Equal(1300, reopened.GetInt("souls"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal("Ayşe Öztürk", reopened.GetString("name"));
        Assert.True(reopened.GetBool("hasCompensated"));
        Assert.True(reopened.HasKey("souls"));
        Assert.False(reopened.HasKey("jades"));
        // The second argument is what comes back for a key that is absent.
        Assert.Equal(7, reopened.GetInt("jades", 7));
        reopened.DeleteKey("souls");
        Assert.False(reopened.HasKey("souls"));
    }

    [Fact]
    public void EverySetIsVisibleToAnotherConnectionAtOnce()
    {
        using var folder = new TempFolder();
        using var store = SqlitePreferencesStore.Open(folder.Path);
        store.SetInt("jades", 42);
        // Without pooling the connection is really closed when it is disposed, and no hidden
        // handle on the file outlives the test. The store stays open meanwhile, so the value is
        // seen without waiting for a close.
        using var other = new SqliteConnection($"Data Source={folder.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'jades'";
        // Values are stored as text beside their type, so the int comes back as the string "42".
        Assert.Equal("42", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        // In WAL mode a reader and a writer do not block each other, which is what lets this
        // connection read while the store is open.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void ValueOfAnotherTypeReadsAsDefaultWithALogLine()
    {
        using var folder = new TempFolder();
        // The capture starts before the store opens, so lines logged during opening are caught
        // too.
        using var log = new LogCapture();
        using var store = SqlitePreferencesStore.Open(folder.Path);
        store.SetString("rating", "lots");
        // "lots" is no int, so the caller's default of 1000 is returned and no exception is
        // thrown.
        Assert.Equal(1000, store.GetInt("rating", 1000));
        Assert.Contains(log.Lines, l => l.Contains("rating") && l.Contains("default"));
    }

    /// <summary>
    /// The bytes are used for the garbage row; the other two kinds are built by the helper that
    /// belongs to them.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenStores => new()
    {
        { "garbage", "this is certainly not a database file, only text"u8.ToArray().Concat(new byte[4096]).ToArray() },
        { "foreign schema", Array.Empty<byte>() },
        { "damaged", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void BrokenStoreIsMovedAsideAndAFreshOneBegins(string kind, byte[] bytes)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("prefs.db");
        if (kind == "foreign schema")
            MakeForeignDatabase(path);
        else if (kind == "damaged")
            MakeDamagedDatabase(path);
        else
            File.WriteAllBytes(path, bytes);

        using (var store = SqlitePreferencesStore.Open(folder.Path))
        {
            // No broken file ever held "souls", so 0 is right whether or not anything was
            // salvaged.
            Assert.Equal(0, store.GetInt("souls"));
            store.SetInt("souls", 5);
        }
        // SQLite's companion files may carry the same aside name with -wal or -shm at the end.
        // They are left out so that one set-aside database counts once.
        var aside = Directory.GetFiles(folder.Path, "prefs.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Single(aside);
        Assert.Single(log.Lines, l => l.Contains("moved aside"));
        using var again = SqlitePreferencesStore.Open(folder.Path);
        // Opening again must find the fresh store healthy: a second move would lose the 5.
        Assert.Equal(5, again.GetInt("souls"));
    }

    private static void MakeForeignDatabase(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The table has the expected name but other columns, so a check for the name alone would
        // accept it.
        cmd.CommandText = "CREATE TABLE prefs(id INTEGER PRIMARY KEY, blob BLOB); INSERT INTO prefs(blob) VALUES (x'00');";
        cmd.ExecuteNonQuery();
    }

    private static void MakeDamagedDatabase(string path)
    {
        // A real store is filled first, so the file has many pages, and it is closed before its
        // bytes are changed.
        using (var store = SqlitePreferencesStore.Open(Path.GetDirectoryName(path)!))
        {
            for (int i = 0; i < 200; i++)
                store.SetString("key" + i, new string('x', 200));
        }
        // Keep the header so it looks like a database, wreck the pages behind it.
        var bytes = File.ReadAllBytes(path);
        // SQLite's file header is the first 100 bytes. From there on each byte becomes the low
        // byte of i * 31: at i = 100 that is 3100, which leaves 28.
        for (int i = 100; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 31);
        File.WriteAllBytes(path, bytes);
        // A WAL left behind could bring intact pages back over the damage. File.Delete does
        // nothing when the file is absent.
        foreach (var f in new[] { path + "-wal", path + "-shm" })
            File.Delete(f);
    }

    [Fact]
    public void TwoProfilesNeverShareData()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // Both stores are open at once and use the same key, so any state shared within the
        // process would show up as 20 in both.
        using var storeA = SqlitePreferencesStore.Open(a.Path);
        using var storeB = SqlitePreferencesStore.Open(b.Path);
        storeA.SetInt("souls", 10);
        storeB.SetInt("souls", 20);
        Assert.Equal(10, storeA.GetInt("souls"));
        Assert.Equal(20, storeB.GetInt("souls"));
    }
}
