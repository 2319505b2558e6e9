using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// What a damaged prefs.db still yields. The table is read in rowid order, and where a damaged page stops the scan,
/// row by row past it; the key index, a separate tree, names the keys whose rows could not be read, and those are then
/// looked for in the leaf pages themselves. A damaged file header is mended on a copy first.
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

    private readonly HashSet<long> seenRowids = new();

    public static StoreSalvage From(string path)
    {
        var salvage = FromHeaderOrCopy(path);
        if (salvage.LostKeys.Count > 0 || salvage.UnnamedLoss)
            salvage.AddRowsFromPages(path);
        return salvage;
    }

    private static StoreSalvage FromHeaderOrCopy(string path)
    {
        var salvage = FromFile(path);
        if (salvage.Values.Count > 0)
            return salvage;
        // Nothing at all: perhaps only the file header is hit, which hides every intact page behind it.
        string copy = path + ".salvage-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Copy(path, copy, overwrite: true);
            if (!RepairHeader(copy))
                return salvage;
            var repaired = FromFile(copy);
            return repaired.Values.Count > 0 ? repaired : salvage;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return salvage;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                TryDelete(copy + suffix);
        }
    }

    private static StoreSalvage FromFile(string path)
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

    /// <summary>Puts back the header fields every store of ours has in common; false when the file is too short.</summary>
    private static bool RepairHeader(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        if (file.Length < 512 || file.Read(header, 0, header.Length) != header.Length)
            return false;
        "SQLite format 3\0"u8.CopyTo(header);
        int pageSize = header[16] << 8 | header[17];
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
        {
            pageSize = 4096;
            header[16] = 0x10;
            header[17] = 0;
        }
        header[18] = header[19] = 1; // rollback journal: readable without the WAL's shared memory
        header[20] = 0;
        header[21] = 64;
        header[22] = 32;
        header[23] = 32;
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(28), (int)(file.Length / pageSize));
        header.AsSpan(24, 4).CopyTo(header.AsSpan(92)); // the page count above is valid for this change counter
        if (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(44)) is < 1 or > 4)
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(44), 4);
        if (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(56)) is < 1 or > 3)
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(56), 1);
        file.Position = 0;
        file.Write(header);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Rows SQLite could not reach, read from the leaf pages themselves.
    private void AddRowsFromPages(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var (rowid, key, value) in LeafCellScanner.Scan(file))
        {
            if (seenRowids.Contains(rowid) || Values.ContainsKey(key))
                continue;
            seenRowids.Add(rowid);
            Values[key] = value;
            LostKeys.Remove(key);
        }
    }

    private void Read(SqliteConnection connection)
    {
        long maxRowid = 0;
        bool scanFailed = false;
        using (var scan = connection.CreateCommand())
        {
            scan.CommandText = "SELECT rowid, key, type, value FROM prefs NOT INDEXED ORDER BY rowid";
            try
            {
                using var reader = scan.ExecuteReader();
                while (reader.Read())
                    maxRowid = Math.Max(maxRowid, Take(reader));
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
                    maxRowid = Math.Max(maxRowid, Take(reader));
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
            // A name with broken letters is a garbled index entry, not a key of the game.
            if (!Values.ContainsKey(key) && !seenRowids.Contains(rowid) && !key.Any(c => c == '\uFFFD' || char.IsControl(c)))
                LostKeys.Add(key);
        }
        // With the index whole, every lost row is named; without it, rows may be gone that nothing names.
        UnnamedLoss = indexFailed && (scanFailed || unreadable.Count > 0);
    }

    private long Take(SqliteDataReader reader)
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
