/*
 * Recovers key, type and value rows from the raw bytes of a SQLite file. Scan cuts the file into
 * pages and, in leaf table pages, offers successive offsets to TryCell, which decodes a candidate
 * with Varint and accepts or refuses it whole. Rows come back in file order, and nothing here
 * removes repeats, so a key can appear more than once.
 */
using System.Buffers.Binary;
using System.Text;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// Reads prefs rows straight out of the table's leaf pages, without SQLite's b-tree: where a damaged cell index or
/// parent page keeps SQLite from reaching a page, its rows are still there, packed one after another. Only cells
/// that parse as a whole (a text key, a known type, a value fitting the page) are taken.
/// </summary>
internal static class LeafCellScanner
{
    private const byte LeafTablePage = 0x0D;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private static readonly HashSet<string> KnownTypes = new(StringComparer.Ordinal) { "int", "float", "string", "bool" };

    public static List<(long Rowid, string Key, StoredValue Value)> Scan(byte[] file)
    {
        var rows = new List<(long, string, StoredValue)>();
        // The page size is big-endian at offset 16: bytes 0x10 0x00 give 4096. The value 1 stands
        // for 65536, which does not fit two bytes.
        int pageSize = file.Length >= 18 ? file[16] << 8 | file[17] : 0;
        if (pageSize == 1)
            pageSize = 65536;
        // A size that is no power of two from 512 up means a damaged or too short header, so 4096
        // is tried.
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            pageSize = 4096;
        for (int start = 0; start + pageSize <= file.Length; start += pageSize)
        {
            var page = file.AsSpan(start, pageSize);
            // The first page begins with the 100-byte database header; its b-tree header follows.
            int header = start == 0 ? 100 : 0;
            if (page[header] != LeafTablePage)
                continue;
            // An implausible content offset falls back to just after the 8-byte leaf header, so
            // damage there doesn't hide the page's cells.
            int contentStart = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 5)..]);
            if (contentStart < header + 8 || contentStart >= pageSize)
                contentStart = header + 8;
            for (int at = contentStart; at < pageSize;)
            {
                if (TryCell(page, at, out int length, out var row))
                {
                    rows.Add(row);
                    at += length;
                }
                else
                {
                    // Moving a single byte lets the scan find the next cell after damage or free
                    // space.
                    at++;
                }
            }
        }
        return rows;
    }

    private static bool TryCell(ReadOnlySpan<byte> page, int at, out int length, out (long, string, StoredValue) row)
    {
        length = 0;
        row = default;
        int pos = at;
        // Four bytes is the smallest record header: its own size and three serial types. A payload
        // running past the page is refused, as overflow pages are not followed.
        if (!Varint(page, ref pos, out long payload) || payload < 4 || pos + payload > page.Length)
            return false;
        if (!Varint(page, ref pos, out long rowid) || rowid < 1)
            return false;
        int recordStart = pos;
        if (!Varint(page, ref pos, out long headerSize) || headerSize < 4 || headerSize > 12 || headerSize > payload)
            return false;
        var serials = new long[3];
        for (int i = 0; i < 3; i++)
        {
            if (!Varint(page, ref pos, out serials[i]))
                return false;
        }
        if (pos != recordStart + headerSize)
            return false;
        var texts = new string?[3];
        int body = pos;
        for (int i = 0; i < 3; i++)
        {
            long s = serials[i];
            // Serial 0 is NULL, accepted for type and value but not for the key.
            if (s == 0 && i > 0)
            {
                texts[i] = null;
                continue;
            }
            if (s < 13 || s % 2 == 0)
                return false;
            // Odd serials from 13 are text: 19 means (19 - 13) / 2 = 3 bytes.
            int size = (int)((s - 13) / 2);
            if (body + size > recordStart + payload)
                return false;
            try
            {
                texts[i] = StrictUtf8.GetString(page.Slice(body, size));
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
            body += size;
        }
        // The texts must fill the payload exactly, which weeds out chance matches.
        if (body != recordStart + payload)
            return false;
        string key = texts[0]!;
        if (key.Length == 0 || key.Any(char.IsControl) || (texts[1] != null && !KnownTypes.Contains(texts[1]!)))
            return false;
        // For "a", "int", "5" the payload is 4 + 1 + 3 + 1 = 9; with one-byte payload and rowid
        // varints, length is 11.
        length = body - at;
        row = (rowid, key, new StoredValue(texts[1], texts[2]));
        return true;
    }

    private static bool Varint(ReadOnlySpan<byte> page, ref int pos, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (pos >= page.Length)
                return false;
            byte b = page[pos++];
            // The ninth byte gives all 8 bits, so the value can turn negative; TryCell's lower
            // bounds refuse that.
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            // Seven bits per byte, high part first: 0x81 0x00 gives 128.
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0)
                return true;
        }
        return true;
    }
}
