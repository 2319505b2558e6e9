using System.Text;

namespace Halvorin.Net.Rooms;

/// <summary>
/// How property values, tables and call arguments travel: a type tag byte, then the value in the bit codec's
/// encoding. Reading checks every bound in <see cref="RoomLimits"/> and throws <see cref="FormatException"/>.
/// </summary>
public static class RoomWire
{
    private const byte BoolTag = 1;
    private const byte IntTag = 2;
    private const byte FloatTag = 3;
    private const byte DoubleTag = 4;
    private const byte StringTag = 5;

    public static void WriteValue(BitWriter writer, object value)
    {
        switch (value)
        {
            case bool b: writer.WriteByte(BoolTag); writer.WriteBool(b); break;
            case int i: writer.WriteByte(IntTag); writer.WriteInt32(i); break;
            case float f: writer.WriteByte(FloatTag); writer.WriteSingle(f); break;
            case double d: writer.WriteByte(DoubleTag); writer.WriteDouble(d); break;
            case string s: writer.WriteByte(StringTag); writer.WriteString(s); break;
            default: throw new ArgumentException($"A {value?.GetType().Name ?? "null"} does not travel.", nameof(value));
        }
    }

    public static object ReadValue(BitReader reader)
    {
        byte tag = reader.ReadByte();
        return tag switch
        {
            BoolTag => Boxes.Of(reader.ReadBool()),
            IntTag => Boxes.Of(reader.ReadInt32()),
            FloatTag => reader.ReadSingle(),
            DoubleTag => reader.ReadDouble(),
            StringTag => ReadBounded(reader, RoomLimits.MaxStringValueBytes, "string value"),
            _ => throw new FormatException($"Unknown value type {tag}."),
        };
    }

    public static void WriteTable(BitWriter writer, PropertyTable table)
    {
        writer.WriteVarUInt32((uint)table.Count);
        foreach (var (key, value) in table)
        {
            writer.WriteString(key);
            WriteValue(writer, value);
        }
    }

    public static PropertyTable ReadTable(BitReader reader) => ReadTable(reader, null);

    /// <summary>Reads a table into <paramref name="into"/> (emptied first) when given, else into a new one.</summary>
    public static PropertyTable ReadTable(BitReader reader, PropertyTable? into)
    {
        uint count = reader.ReadVarUInt32();
        if (count > RoomLimits.MaxPropertiesPerTable)
            throw new FormatException($"{count} properties in one table; at most {RoomLimits.MaxPropertiesPerTable}.");
        var table = into ?? new PropertyTable();
        table.Clear();
        for (int i = 0; i < count; i++)
        {
            string key = ReadBounded(reader, RoomLimits.MaxKeyBytes, "key");
            if (key.Length == 0)
                throw new FormatException("Empty property key.");
            table[key] = ReadValue(reader);
        }
        return table;
    }

    public static void WriteArguments(BitWriter writer, IReadOnlyList<object> arguments)
    {
        writer.WriteVarUInt32((uint)arguments.Count);
        // By index: a foreach over the interface makes an enumerator for every relayed call.
        for (int i = 0; i < arguments.Count; i++)
            WriteValue(writer, arguments[i]);
    }

    public static object[] ReadArguments(BitReader reader)
    {
        uint count = reader.ReadVarUInt32();
        if (count > RoomLimits.MaxCallArguments)
            throw new FormatException($"{count} call arguments; at most {RoomLimits.MaxCallArguments}.");
        var arguments = new object[count];
        for (int i = 0; i < arguments.Length; i++)
            arguments[i] = ReadValue(reader);
        return arguments;
    }

    /// <summary>A string no longer than <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public static string ReadBounded(BitReader reader, int maxBytes, string what)
    {
        string value = reader.ReadString();
        if (value.Length > maxBytes || Encoding.UTF8.GetByteCount(value) > maxBytes)
            throw new FormatException($"The {what} is longer than {maxBytes} bytes.");
        return value;
    }

    /// <summary>Whether a value the game wants to send fits the bounds the server checks.</summary>
    public static bool Fits(object value) => value switch
    {
        string s => Encoding.UTF8.GetByteCount(s) <= RoomLimits.MaxStringValueBytes,
        _ => PropertyTable.IsSupported(value),
    };
}
