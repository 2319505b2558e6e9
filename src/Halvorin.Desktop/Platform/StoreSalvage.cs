using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// What a damaged prefs.db still yields. The table is read in rowid order, and where a damaged page stops the scan,
/// row by row past it; the key index, a separate tree, names the keys whose rows could not be read.
/// </summary>
internal sealed class StoreSalvage
{
    // Rows beyond the last rowid seen anywhere that are still probed, in case the damage hid the table's end.
    private const int ProbeBeyondLast = 256;

    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys the index knows whose values were unreadable.</summary>
    public List<string> LostKeys { get; } = new();

    /// <summary>Some pages could not be read at all, so keys may be gone that nothing names.</summary>
    public bool UnnamedLoss { get; private set; }

    public static StoreSalvage From(string path)
    {
        var salvage = new StoreSalvage();
        try
        {
            using var connection = SqlitePreferencesStore.Connect(path, SqliteOpenMode.ReadOnly);
            salvage.Read(connection);
        }
        catch (SqliteException)
        {
            // Not even the schema can be read: nothing to carry over.
            salvage.UnnamedLoss = salvage.Values.Count == 0;
        }
        return salvage;
    }

    private void Read(SqliteConnection connection)
    {
        var seenRowids = new HashSet<long>();
        long maxRowid = 0;
        bool scanFailed = false;
        using (var scan = connection.CreateCommand())
        {
            scan.CommandText = "SELECT rowid, key, type, value FROM prefs NOT INDEXED ORDER BY rowid";
            try
            {
                using var reader = scan.ExecuteReader();
                while (reader.Read())
                    maxRowid = Math.Max(maxRowid, Take(reader, seenRowids));
            }
            catch (SqliteException)
            {
                scanFailed = true;
            }
        }

        var indexed = new Dictionary<string, long>(StringComparer.Ordinal);
        bool indexFailed = false;
        using (var index = connection.CreateCommand())
        {
            index.CommandText = "SELECT key, rowid FROM prefs INDEXED BY sqlite_autoindex_prefs_1 ORDER BY key";
            try
            {
                using var reader = index.ExecuteReader();
                while (reader.Read())
                {
                    if (!reader.IsDBNull(0))
                        indexed[reader.GetString(0)] = reader.GetInt64(1);
                }
            }
            catch (SqliteException)
            {
                indexFailed = true;
            }
        }
        foreach (long rowid in indexed.Values)
            maxRowid = Math.Max(maxRowid, rowid);
        // A scan over a damaged page can also end early without an error; the index tells.
        bool missing = indexed.Values.Any(rowid => !seenRowids.Contains(rowid));
        if (!scanFailed && !missing && !indexFailed)
            return;

        using var probe = connection.CreateCommand();
        probe.CommandText = "SELECT rowid, key, type, value FROM prefs NOT INDEXED WHERE rowid = $rowid";
        var rowidParameter = probe.Parameters.Add("$rowid", SqliteType.Integer);
        var unreadable = new HashSet<long>();
        for (long rowid = 1; rowid <= maxRowid + ProbeBeyondLast; rowid++)
        {
            if (seenRowids.Contains(rowid))
                continue;
            rowidParameter.Value = rowid;
            try
            {
                using var reader = probe.ExecuteReader();
                if (reader.Read())
                    maxRowid = Math.Max(maxRowid, Take(reader, seenRowids));
            }
            catch (SqliteException)
            {
                unreadable.Add(rowid);
            }
        }

        // An index entry names a lost key only when its row was not read (a damaged index page can also garble the
        // name of a row that was).
        foreach (var (key, rowid) in indexed)
        {
            if (!Values.ContainsKey(key) && !seenRowids.Contains(rowid))
                LostKeys.Add(key);
        }
        if (indexFailed || unreadable.Count > LostKeys.Count)
            UnnamedLoss = unreadable.Count > 0 || (indexFailed && scanFailed);
    }

    private long Take(SqliteDataReader reader, HashSet<long> seenRowids)
    {
        long rowid = reader.GetInt64(0);
        seenRowids.Add(rowid);
        if (!reader.IsDBNull(1))
        {
            Values[reader.GetString(1)] = new StoredValue(
                reader.IsDBNull(2) ? null : reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetString(3));
        }
        return rowid;
    }

    /// <summary>"lost nothing", or the keys lost (the first few by name).</summary>
    public string DescribeLost()
    {
        if (LostKeys.Count == 0)
            return UnnamedLoss ? "lost whatever the unreadable pages held" : "lost nothing";
        var named = LostKeys.Take(12).ToList();
        string rest = LostKeys.Count > named.Count ? string.Format(CultureInfo.InvariantCulture, " and {0} more", LostKeys.Count - named.Count) : "";
        string unnamed = UnnamedLoss ? ", and whatever else the unreadable pages held" : "";
        return $"lost {string.Join(", ", named)}{rest}{unnamed}";
    }
}
