using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The profile's preferences in one SQLite file (prefs.db), WAL journal, each set committed before it returns.
/// A file that cannot be opened or read is moved aside as prefs.db.broken-&lt;time&gt; and a fresh store begins.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    private const string TableName = "prefs";
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter selectKey;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertType;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteParameter deleteKey;

    private SqlitePreferencesStore(SqliteConnection connection)
    {
        this.connection = connection;
        select = connection.CreateCommand();
        select.CommandText = $"SELECT type, value FROM {TableName} WHERE key = $key";
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {TableName}(key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        select.Prepare();
        upsert.Prepare();
        delete.Prepare();
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens prefs.db in <paramref name="folder"/>; a store that will not open or read is set aside.</summary>
    public static SqlitePreferencesStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, "prefs.db");
        try
        {
            return OpenFile(path);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            string aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            MoveAside(path, aside);
            Debug.Log($"Prefs: {path} could not be read ({ex.Message}); moved aside as {System.IO.Path.GetFileName(aside)}, starting fresh");
            return OpenFile(path);
        }
    }

    private static void MoveAside(string path, string aside)
    {
        File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix, overwrite: true);
        }
    }

    private static SqlitePreferencesStore OpenFile(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName}(key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT)");
            CheckSchema(connection);
            return new SqlitePreferencesStore(connection) { Path = path };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A file of some other program's tables (a foreign schema) is not ours to write into.
    private static void CheckSchema(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{TableName}')";
        var columns = new HashSet<string>();
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (!columns.SetEquals(new[] { "key", "type", "value" }))
            throw new InvalidDataException("the prefs table has an unknown shape");
        using var probe = connection.CreateCommand();
        probe.CommandText = $"SELECT count(*) FROM {TableName}";
        probe.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, "int", defaultValue, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, "float", defaultValue, static s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") => Read(key, "string", defaultValue, static s => s);

    public bool GetBool(string key, bool defaultValue = false) => Read(key, "bool", defaultValue, static s => s == "1");

    public void SetInt(string key, int value) => Write(key, "int", value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Write(key, "float", value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Write(key, "string", value);

    public void SetBool(string key, bool value) => Write(key, "bool", value ? "1" : "0");

    public bool HasKey(string key)
    {
        selectKey.Value = key;
        using var reader = select.ExecuteReader();
        return reader.Read();
    }

    public void DeleteKey(string key)
    {
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }

    private T Read<T>(string key, string type, T defaultValue, Func<string, T> parse)
    {
        selectKey.Value = key;
        string storedType;
        string? text;
        using (var reader = select.ExecuteReader())
        {
            if (!reader.Read())
                return defaultValue;
            storedType = reader.GetString(0);
            text = reader.IsDBNull(1) ? null : reader.GetString(1);
        }
        if (storedType != type || text == null)
        {
            Debug.Log($"Prefs: {key} holds a {storedType}, not a {type}; read as the default");
            return defaultValue;
        }
        try
        {
            return parse(text);
        }
        catch (FormatException)
        {
            Debug.Log($"Prefs: {key} holds an unreadable {type}; read as the default");
            return defaultValue;
        }
        catch (OverflowException)
        {
            Debug.Log($"Prefs: {key} holds an unreadable {type}; read as the default");
            return defaultValue;
        }
    }

    // Autocommit: the set is committed to the WAL before this returns (synchronous=NORMAL: it survives a crash of
    // the game; only a power cut may take the last sets back).
    private void Write(string key, string type, string value)
    {
        upsertKey.Value = key;
        upsertType.Value = type;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
    }

    public void Dispose()
    {
        select.Dispose();
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
