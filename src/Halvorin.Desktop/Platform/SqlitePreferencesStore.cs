using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The profile's preferences in one SQLite file (prefs.db), WAL journal, each set committed before it returns.
/// Every value is also held in memory, so reads never touch the file and a write the file refuses (locked, read-only,
/// disk full) is kept and tried again at the next write and at quit. A file that is really unreadable (not a
/// database, damaged, another program's) is moved aside under a name that is never reused; what it still yields is
/// carried into the fresh store.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";
    private const string TableName = "prefs";
    private const string KeyIndexName = "sqlite_autoindex_prefs_1";

    /// <summary>Marks a file as ours ("Halv"), so another program's database is never taken for a profile.</summary>
    private const int ApplicationId = 0x48616C76;

    /// <summary>How long a write waits for another holder of the file before it is kept for later.</summary>
    private const int BusyWaitMilliseconds = 150;

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string BoolType = "bool";

    private readonly Dictionary<string, StoredValue> values;

    // Sets and deletes (null) the file has not taken yet.
    private readonly Dictionary<string, StoredValue?> pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> convertedKeys = new(StringComparer.Ordinal);
    private SqliteConnection connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private bool writesFailing;

    // Set while a damaged file could not yet be replaced: what went wrong with it.
    private string? damaged;

    private SqlitePreferencesStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        Path = path;
        this.connection = connection;
        this.values = values;
    }

    public string Path { get; }

    /// <summary>Values set in memory that the file has not taken yet.</summary>
    public int PendingWrites => pending.Count;

    /// <summary>The file refused the last write; the values wait in memory until it accepts again.</summary>
    public bool WritesFailing => writesFailing;

    /// <summary>
    /// Opens prefs.db in <paramref name="folder"/>. A file that is not a readable store of ours is set aside and a
    /// fresh one begins. Throws <see cref="ProfileUnwritableException"/> when the folder or file cannot be written;
    /// then nothing on disk is touched.
    /// </summary>
    public static SqlitePreferencesStore Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnwritableException(path, ex.Message);
        }

        string problem;
        bool foreign = false, salvage = true;
        try
        {
            return OpenFile(path);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            problem = ex.Message;
        }
        catch (MisshapenStoreException ex)
        {
            problem = ex.Message;
            foreign = true;
        }
        catch (InvalidDataException ex)
        {
            problem = ex.Message;
            foreign = true;
            salvage = false;
        }
        catch (SqliteException ex)
        {
            throw new ProfileUnwritableException(path, Why(folder, ex));
        }
        return StartAfresh(path, problem, foreign, salvage);
    }

    private static SqlitePreferencesStore StartAfresh(string path, string problem, bool foreign, bool salvage)
    {
        var salvaged = salvage ? StoreSalvage.From(path) : new StoreSalvage();
        SqliteConnection.ClearAllPools();
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnwritableException(path, ex.Message);
        }
        SqlitePreferencesStore store;
        try
        {
            store = OpenFile(path);
        }
        catch (SqliteException ex)
        {
            throw new ProfileUnwritableException(path, Why(System.IO.Path.GetDirectoryName(path)!, ex));
        }
        foreach (var (key, value) in salvaged.Values)
        {
            store.values[key] = value;
            store.pending[key] = value;
        }
        store.Flush();
        string name = System.IO.Path.GetFileName(aside);
        if (foreign && salvage)
            Debug.Log($"Prefs: {path} is not a Halvorin profile ({problem}); moved aside as {name}, starting fresh with the {salvaged.Values.Count} keys it held");
        else if (foreign)
            Debug.Log($"Prefs: {path} is not a Halvorin profile ({problem}); moved aside as {name}, starting fresh");
        else
            Debug.Log($"Prefs: {path} could not be read ({problem}); moved aside as {name}; kept {salvaged.Values.Count} keys, {salvaged.DescribeLost()}");
        return store;
    }

    /// <summary>Renames the file (and its journal) to prefs.db.broken-&lt;time&gt;[-n]; an earlier aside is never replaced.</summary>
    private static string MoveAside(string path)
    {
        string stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: false);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix, overwrite: false);
        }
        return aside;
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            // The library's own retry loop counts in whole seconds; writes take their lock with a shorter wait below.
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        raw.sqlite3_busy_timeout(connection.Handle, BusyWaitMilliseconds);
        return connection;
    }

    private static SqlitePreferencesStore OpenFile(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            CheckIntegrity(connection);
            bool fresh = CheckOwnership(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            if (fresh)
            {
                Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName}(key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT)");
                Execute(connection, $"PRAGMA application_id={ApplicationId}");
            }
            ProbeWrite(connection);
            return new SqlitePreferencesStore(path, connection, LoadAll(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // quick_check walks every page once (no index-to-table cross-check): damage that a later read would trip over
    // is found here, before the game has read a single value.
    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        string result = cmd.ExecuteScalar() as string ?? "no answer";
        if (result != "ok")
            throw new SqliteException("database disk image is malformed: " + result, 11);
    }

    /// <summary>True for an empty database (ours to fill); throws <see cref="InvalidDataException"/> for another program's.</summary>
    private static bool CheckOwnership(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA application_id";
        long id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (id != 0 && id != ApplicationId)
            throw new InvalidDataException($"application id {id}");
        cmd.CommandText = "SELECT type, name FROM sqlite_master";
        var objects = new List<string>();
        bool hasTable = false;
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1);
                if (type == "table" && name == TableName)
                    hasTable = true;
                else if (!(type == "index" && name == KeyIndexName))
                    objects.Add($"{type} {name}");
            }
        }
        if (objects.Count > 0)
            throw new InvalidDataException("it holds " + string.Join(", ", objects.Take(5)));
        if (!hasTable)
            return true;
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{TableName}')";
        var columns = new HashSet<string>();
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (!columns.SetEquals(new[] { "key", "type", "value" }))
            throw new InvalidDataException("its prefs table has other columns: " + string.Join(", ", columns));
        // Every write is an upsert on the key: without a unique key each one would fail, for good.
        cmd.CommandText = $"SELECT count(*) FROM pragma_index_list('{TableName}') AS l " +
                          "WHERE l.\"unique\" = 1 AND (SELECT group_concat(name) FROM pragma_index_info(l.name)) = 'key'";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            throw new MisshapenStoreException("its prefs table has no unique key");
        return false;
    }

    /// <summary>
    /// A file the system will not let us write (read-only, immutable) still opens, read-only, and every later write
    /// would fail: one real write now refuses it before the player's progress is lost. A file another holder has
    /// locked just now is not refused: its writes are kept and tried again.
    /// </summary>
    private static void ProbeWrite(SqliteConnection connection)
    {
        var handle = connection.Handle!;
        if (raw.sqlite3_db_readonly(handle, "main") == 1)
            throw new SqliteException("attempt to write a readonly database: the file is read-only", raw.SQLITE_READONLY);
        int rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            return;
        Check(rc, handle);
        try
        {
            // Setting the header's user version to what it is writes a page all the same.
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA user_version";
            long version = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            cmd.CommandText = "PRAGMA user_version=" + version.ToString(CultureInfo.InvariantCulture);
            cmd.ExecuteNonQuery();
            Check(raw.sqlite3_exec(handle, "COMMIT"), handle);
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(handle) == 0)
                raw.sqlite3_exec(handle, "ROLLBACK");
            throw;
        }
    }

    private static Dictionary<string, StoredValue> LoadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {TableName}";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
                continue;
            values[reader.GetString(0)] = new StoredValue(
                reader.IsDBNull(1) ? null : reader.GetString(1),
                reader.IsDBNull(2) ? null : reader.GetString(2));
        }
        return values;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Not a database, or damaged inside: the file itself is unreadable, not just unwritable.</summary>
    internal static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    // SQLite's own words ("unable to open database file") rarely say why; the OS does.
    private static string Why(string folder, SqliteException ex) =>
        ProfileFolder.WriteProblem(folder, flushToDisk: true) is { } problem ? $"{ex.Message}: {problem}" : ex.Message;

    public int GetInt(string key, int defaultValue = 0) => Read(key, IntType, defaultValue, ParseInt);

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, FloatType, defaultValue, ParseFloat);

    public string GetString(string key, string defaultValue = "") => Read(key, StringType, defaultValue, static s => s);

    public bool GetBool(string key, bool defaultValue = false) => Read(key, BoolType, defaultValue, ParseBool);

    public void SetInt(string key, int value) => Write(key, new StoredValue(IntType, value.ToString(CultureInfo.InvariantCulture)));

    public void SetFloat(string key, float value) => Write(key, new StoredValue(FloatType, value.ToString("R", CultureInfo.InvariantCulture)));

    public void SetString(string key, string value) => Write(key, new StoredValue(StringType, value));

    public void SetBool(string key, bool value) => Write(key, new StoredValue(BoolType, value ? "1" : "0"));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        values.Remove(key);
        pending[key] = null;
        Flush();
    }

    private static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool ParseBool(string s) => s switch
    {
        "1" => true,
        "0" => false,
        _ => throw new FormatException(),
    };

    private T Read<T>(string key, string type, T defaultValue, Func<string, T> parse)
    {
        if (!values.TryGetValue(key, out var stored))
            return defaultValue;
        if (stored.Text == null)
        {
            Debug.Log($"Prefs: {key} holds no value; read as the default");
            return defaultValue;
        }
        if (stored.Type != type)
        {
            // A missing type, or a number where a flag is asked for (and back), still has a plain meaning.
            bool plain = stored.Type == null
                         || (type == BoolType && stored.Type == IntType)
                         || (type == IntType && stored.Type == BoolType)
                         || (type == FloatType && stored.Type == IntType);
            if (!plain)
            {
                Debug.Log($"Prefs: {key} holds a {stored.Type}, not a {type}; read as the default");
                return defaultValue;
            }
            if (convertedKeys.Add(key))
                Debug.Log($"Prefs: {key} is stored as {stored.Type ?? "no type"}; read as a {type} by its value");
        }
        try
        {
            return parse(stored.Text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Debug.Log($"Prefs: {key} holds an unreadable {type}; read as the default");
            return defaultValue;
        }
    }

    private void Write(string key, StoredValue value)
    {
        values[key] = value;
        pending[key] = value;
        Flush();
    }

    /// <summary>
    /// Hands every pending set to the file in one transaction. When the file refuses, the values stay in memory
    /// (one log line until it accepts again); when it turns out damaged, it is set aside and a fresh file takes
    /// everything held in memory. True when nothing is left pending.
    /// </summary>
    public bool Flush()
    {
        if (damaged != null)
            return ReplaceDamagedFile(damaged);
        if (pending.Count == 0)
            return true;
        try
        {
            WritePending();
            if (writesFailing)
                Debug.Log($"Prefs: {Path} accepts writes again; the kept values are stored");
            writesFailing = false;
            pending.Clear();
            return true;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return ReplaceDamagedFile(ex.Message);
        }
        catch (SqliteException ex)
        {
            if (!writesFailing)
            {
                Debug.Log($"Prefs: cannot write {Path} ({ex.Message}); keeping {pending.Count} values in memory, " +
                          "retrying at the next write and at quit");
            }
            writesFailing = true;
            return false;
        }
    }

    private void WritePending()
    {
        var handle = connection.Handle!;
        // Taken through SQLite itself so the wait for another holder is the short busy timeout, not seconds.
        Check(raw.sqlite3_exec(handle, "BEGIN IMMEDIATE"), handle);
        try
        {
            if (upsert == null || delete == null)
                PrepareCommands();
            foreach (var (key, value) in pending)
            {
                if (value is StoredValue set)
                {
                    upsert!.Parameters[0].Value = key;
                    upsert.Parameters[1].Value = (object?)set.Type ?? DBNull.Value;
                    upsert.Parameters[2].Value = (object?)set.Text ?? DBNull.Value;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete!.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            Check(raw.sqlite3_exec(handle, "COMMIT"), handle);
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(handle) == 0)
                raw.sqlite3_exec(handle, "ROLLBACK");
            throw;
        }
    }

    private void PrepareCommands()
    {
        upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {TableName}(key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$type", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private void DisposeConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
        connection.Dispose();
    }

    private static void Check(int rc, sqlite3 handle)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, handle);
    }

    // Every value is in memory, so nothing is lost: the damaged file goes aside and a fresh one gets them all.
    private bool ReplaceDamagedFile(string damage)
    {
        DisposeConnection();
        SqliteConnection.ClearAllPools();
        foreach (var (key, value) in values)
            pending[key] = value;
        try
        {
            string? aside = File.Exists(Path) ? MoveAside(Path) : null;
            connection = OpenFile(Path).connection;
            damaged = null;
            WritePending();
            pending.Clear();
            writesFailing = false;
            string moved = aside != null ? $"moved aside as {System.IO.Path.GetFileName(aside)}, " : "";
            Debug.Log($"Prefs: {Path} became unreadable ({damage}); {moved}the {values.Count} values in memory went into a fresh store");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException or MisshapenStoreException)
        {
            if (damaged == null)
            {
                Debug.Log($"Prefs: {Path} became unreadable ({damage}) and no fresh store could be made yet ({ex.Message}); " +
                          "keeping every value in memory, retrying at the next write and at quit");
            }
            damaged = damage;
            writesFailing = true;
            return false;
        }
    }

    /// <summary>A last try for what the file has not taken; what is still refused is named in the log.</summary>
    public void Dispose()
    {
        if (!Flush())
        {
            var keys = pending.Keys.Take(10).ToList();
            string more = pending.Count > keys.Count ? $" and {pending.Count - keys.Count} more" : "";
            Debug.Log($"Prefs: {Path} still refuses writes at quit; not stored: {string.Join(", ", keys)}{more}");
        }
        DisposeConnection();
    }
}
