/*
 * Tests what opening a store does with a prefs.db that is damaged, belongs to another program, is
 * locked, is read-only or was written by other means. Most tests prepare the file with MakeStore
 * or plain SQL, alter it, then open the store and check three things: the values it returns, the
 * files set aside and the log. A file that cannot be used as a store is moved aside and its
 * readable values are carried over. One that is good but cannot be written is refused with
 * ProfileUnwritableException and stays where it is.
 */
using Halvorin.Desktop.Platform;
using Microsoft.Data.Sqlite;

namespace Halvorin.Tests.Platform;

/// <summary>Damaged, foreign, locked and hand-written prefs.db files: the player's values are never destroyed.</summary>
public class StoreFaultTests
{
    /// <summary>
    /// The damage test computes file offsets from this, so it must equal the page size the store's
    /// file is created with.
    /// </summary>
    private const int PageSize = 4096;

    /// <summary>
    /// Lists the databases that were set aside, without their -wal and -shm companions, so one move
    /// counts as one entry.
    /// </summary>
    private static string[] Asides(TempFolder folder) =>
        Directory.GetFiles(folder.Path, "prefs.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>A store of <paramref name="count"/> string keys, checkpointed into the main file (no WAL left).</summary>
    private static Dictionary<string, string> MakeStore(TempFolder folder, int count)
    {
        var written = new Dictionary<string, string>();
        using (var store = SqlitePreferencesStore.Open(folder.Path))
        {
            for (int i = 0; i < count; i++)
            {
                // Key 27 gets "value 27 " and 150 times 'b', since 27 % 26 is 1. The number makes
                // each value unique, and the length spreads the rows over several pages.
                string value = $"value {i} " + new string((char)('a' + i % 26), 150);
                store.SetString("key" + i, value);
                written["key" + i] = value;
            }
        }
        // Pooled connections keep the file open after a store is disposed. Closing the last one
        // lets SQLite fold the WAL into the main file.
        SqliteConnection.ClearAllPools();
        // Rows still waiting in a WAL would be missed by tests that change bytes of prefs.db, and
        // could undo the damage they do.
        Assert.False(File.Exists(folder.File("prefs.db-wal")) && new FileInfo(folder.File("prefs.db-wal")).Length > 0);
        return written;
    }

    [Fact]
    public void AnAsideNameIsNeverReused()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var garbage = new[] { "first broken copy", "second broken copy" };
        foreach (var text in garbage)
        {
            // The second round overwrites the fresh store that the first one left, so each opening
            // finds garbage with its own beginning.
            File.WriteAllText(folder.File("prefs.db"), text + new string('#', 5000));
            SqlitePreferencesStore.Open(folder.Path).Dispose();
        }
        var asides = Asides(folder);
        Assert.Equal(2, asides.Length);
        // Both starts fell in one second or not: each copy is still there, word for word.
        Assert.All(garbage, text => Assert.Single(asides, a => File.ReadAllText(a).StartsWith(text, StringComparison.Ordinal)));
    }

    [Theory]
    // The page's cell index wrecked: SQLite cannot reach a row of it, yet every row is still on the page.
    [InlineData(8, 200, true)]
    // Rows themselves overwritten: those are gone, and named.
    [InlineData(1500, 1900, false)]
    public void ADamagedPageIsSetAsideAndTheReadableKeysAreKept(int from, int to, bool everyRowReadable)
    {
        using var folder = new TempFolder();
        var written = MakeStore(folder, 120);
        string path = folder.File("prefs.db");
        var bytes = File.ReadAllBytes(path);
        // Five pages are 20480 bytes, so page 4 is sure to lie within the file.
        Assert.True(bytes.Length >= 5 * PageSize);
        // Page 4 holds rows of the table; page 1 (the schema) stays whole.
        int page = 3;
        // The page index counts from zero, so page 4 starts at 12288. The first case overwrites
        // bytes 12296 to 12487, the second 13788 to 14187.
        for (int i = page * PageSize + from; i < page * PageSize + to; i++)
            bytes[i] = 0xFF;
        File.WriteAllBytes(path, bytes);

        using var log = new LogCapture();
        using var store = SqlitePreferencesStore.Open(folder.Path);
        Assert.Single(Asides(folder));
        // What the store itself can find decides which keys count as kept; the log line is then
        // held against that.
        var kept = written.Keys.Where(store.HasKey).ToList();
        var lost = written.Keys.Except(kept).ToList();
        if (everyRowReadable)
            Assert.Empty(lost);
        else
            Assert.InRange(lost.Count, 1, 10);
        // A key that survives must have its full value: a half-read row may not pass as kept.
        Assert.All(kept, key => Assert.Equal(written[key], store.GetString(key)));
        // One line says what happened and names what was lost.
        string line = Assert.Single(log.Lines, l => l.Contains("moved aside"));
        Assert.Contains($"kept {kept.Count} keys", line);
        // The word boundaries keep key1 from being found inside key10. When nothing was lost there
        // is nothing to check here.
        Assert.All(lost, key => Assert.Matches($"lost .*\\b{key}\\b", line));
        // The salvage is in the fresh file, not only in memory.
        store.Dispose();
        using var reopened = SqlitePreferencesStore.Open(folder.Path);
        Assert.All(kept, key => Assert.Equal(written[key], reopened.GetString(key)));
    }

    [Fact]
    public void ADamagedFileHeaderStillGivesBackEveryKey()
    {
        using var folder = new TempFolder();
        var written = MakeStore(folder, 60);
        string path = folder.File("prefs.db");
        var bytes = File.ReadAllBytes(path);
        // Page size, versions and payload fractions: SQLite will not open the file at all.
        for (int i = 16; i < 24; i++)
            bytes[i] = 0xA5;
        File.WriteAllBytes(path, bytes);

        using var log = new LogCapture();
        using var store = SqlitePreferencesStore.Open(folder.Path);
        Assert.Single(Asides(folder));
        // The rows themselves were not touched, so all 60 must come back although SQLite cannot
        // open the file.
        Assert.All(written, kv => Assert.Equal(kv.Value, store.GetString(kv.Key)));
        Assert.Contains(log.Lines, l => l.Contains($"kept {written.Count} keys, lost nothing"));
        // Working copies made during the salvage must be gone once the store is open.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.salvage-*"));
    }

    /// <summary>
    /// The first database has no prefs table. The second has a prefs table with fitting columns but
    /// a foreign application_id, so the id alone must mark it as another program's.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE users(id INTEGER PRIMARY KEY, email TEXT); INSERT INTO users(email) VALUES ('a@b');")]
    [InlineData("PRAGMA application_id=1234; CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT);")]
    public void AnotherProgramsDatabaseIsSetAsideNotTakenOver(string sql)
    {
        using var folder = new TempFolder();
        using (var c = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture();
        // The store is closed at once, so the 3 must be found in the file when it is opened again
        // below.
        using (var store = SqlitePreferencesStore.Open(folder.Path))
            store.SetInt("souls", 3);
        string aside = Assert.Single(Asides(folder));
        Assert.Contains(log.Lines, l => l.Contains("is not a Halvorin profile"));
        // The copy is opened read-only, so looking at it cannot change it.
        using var other = new SqliteConnection($"Data Source={aside};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var check = other.CreateCommand();
        check.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs' AND sql LIKE '%souls%'";
        Assert.Equal(0L, check.ExecuteScalar());
        using var again = SqlitePreferencesStore.Open(folder.Path);
        Assert.Equal(3, again.GetInt("souls"));
    }

    [Fact]
    public void AGoodStoreLockedByAnotherProgramIsRefusedNotSetAside()
    {
        using var folder = new TempFolder();
        // MakeStore also clears the pools. SQLite can leave WAL mode only when no other connection
        // has the file open, and the journal change below depends on that.
        MakeStore(folder, 3);
        string path = folder.File("prefs.db");
        // A rollback-journal lock blocks even reading, unlike WAL: the store cannot be used, and is left alone.
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        // The transaction is never committed, so the exclusive lock lasts until holder is disposed
        // at the end of the test.
        cmd.CommandText = "PRAGMA journal_mode=DELETE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
        cmd.ExecuteNonQuery();

        var ex = Assert.Throws<ProfileUnwritableException>(() => SqlitePreferencesStore.Open(folder.Path));
        Assert.Contains(path, ex.Message);
        Assert.Contains("locked", ex.Reason);
        // A lock is no damage: moving the file would take a good profile from the player.
        Assert.Empty(Asides(folder));
    }

    /// <summary>
    /// The columns are the case's name, the stored type (null for none), the stored text and the
    /// value expected. The type of that value also picks the getter, so an int 1 read as a bool
    /// must give true.
    /// </summary>
    public static TheoryData<string, string?, string, object> PlainMeanings => new()
    {
        { "bool stored as int 1", "int", "1", true },
        { "bool stored as int 0", "int", "0", false },
        { "int stored as bool", "bool", "1", 1 },
        { "int without a type", null, "42", 42 },
        { "string without a type", null, "Ayşe", "Ayşe" },
    };

    [Theory]
    [MemberData(nameof(PlainMeanings))]
    public void ValuesWrittenOtherwiseReadAsTheirPlainMeaning(string kind, string? type, string text, object expected)
    {
        using var folder = new TempFolder();
        using (var c = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // An older table without NOT NULL on the type.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type TEXT, value TEXT); " +
                              "INSERT INTO prefs VALUES ('k', $type, $value);";
            cmd.Parameters.AddWithValue("$type", (object?)type ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$value", text);
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture();
        using var store = SqlitePreferencesStore.Open(folder.Path);
        // Calls the getter that fits the expected value, so one test body covers all three types.
        object Read() => expected switch
        {
            bool => store.GetBool("k"),
            int => store.GetInt("k"),
            _ => store.GetString("k"),
        };
        // Equals on the boxed value compares type and content, so 1 would not pass for true.
        Assert.True(expected.Equals(Read()), kind);
        Assert.True(expected.Equals(Read()), kind);
        // Said once, however often it is read.
        Assert.Single(log.Lines, l => l.Contains("k is stored as"));
        Assert.Empty(Asides(folder));
    }

    [Fact]
    public void APrefsTableWithoutAKeyIsSetAsideAndItsValuesCarriedIntoAFreshStore()
    {
        using var folder = new TempFolder();
        using (var c = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Upserts on the key fail for good on this table; the later row of a key written twice is the newer.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT, type TEXT, value TEXT); " +
                              "INSERT INTO prefs VALUES ('souls', 'int', '40'), ('name', 'string', 'Ayşe'), ('souls', 'int', '55');";
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture();
        using (var store = SqlitePreferencesStore.Open(folder.Path))
        {
            Assert.Equal(55, store.GetInt("souls"));
            Assert.Equal("Ayşe", store.GetString("name"));
            store.SetInt("jades", 7);
            // The new value must be written already, with nothing queued and no failure noted.
            // That shows the store now works on the fresh table, where an upsert on the key
            // succeeds.
            Assert.Equal(0, store.PendingWrites);
            Assert.False(store.WritesFailing);
        }
        Assert.Single(Asides(folder));
        Assert.Contains(log.Lines, l => l.Contains("is not a Halvorin profile") && l.Contains("no unique key") && l.Contains("2 keys"));
        using var again = SqlitePreferencesStore.Open(folder.Path);
        Assert.Equal(55, again.GetInt("souls"));
        Assert.Equal(7, again.GetInt("jades"));
    }

    /// <summary>
    /// A fact that skips itself with a reason when this machine cannot make a file unwritable in
    /// the given way, for example by mode when run as the superuser.
    /// </summary>
    public sealed class NeedsReadOnlyFileFact : FactAttribute
    {
        public NeedsReadOnlyFileFact(string how)
        {
            // Unavailable tries the method on a probe file in a folder of its own and returns null
            // when it works, which leaves Skip unset and lets the test run.
            if (ReadOnlyFile.Unavailable(how) is string why)
                Skip = why;
        }
    }

    [NeedsReadOnlyFileFact(ReadOnlyFile.ByMode)]
    public void AStoreFileReadOnlyByItsModeIsRefusedAtOpen() => ReadOnlyStoreIsRefused(ReadOnlyFile.ByMode);

    [NeedsReadOnlyFileFact(ReadOnlyFile.Immutable)]
    public void AnImmutableStoreFileIsRefusedAtOpen() => ReadOnlyStoreIsRefused(ReadOnlyFile.Immutable);

    /// <summary>
    /// Shared by the two facts above, which differ in how the file is protected. The store must be
    /// refused with a reason that says read-only, and the file must be left byte for byte as it
    /// was.
    /// </summary>
    private static void ReadOnlyStoreIsRefused(string how)
    {
        using var folder = new TempFolder();
        MakeStore(folder, 3);
        string path = folder.File("prefs.db");
        byte[] before = File.ReadAllBytes(path);
        // Disposing the guard makes the file writable again before the folder is cleaned up, even
        // when an assertion fails. TryMake returns null if the protection does not hold, and the
        // test then stops instead of checking a writable file.
        using (ReadOnlyFile.TryMake(path, how) ?? throw new InvalidOperationException(how + " failed"))
        {
            var ex = Assert.Throws<ProfileUnwritableException>(() => SqlitePreferencesStore.Open(folder.Path));
            Assert.Contains(path, ex.Message);
            Assert.Contains("read-only", ex.Reason);
        }
        // Releases handles that the refused opening may have left in the pool before the file is
        // read again.
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Asides(folder));
    }
}
