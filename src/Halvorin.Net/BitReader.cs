using System.Text;

namespace Halvorin.Net;

/// <summary>
/// Reads the fields <see cref="BitWriter"/> packs. It trusts nothing in the data: running past the end, a
/// string length beyond the data or above <see cref="MaxStringBytes"/>, an overlong length prefix or invalid
/// UTF-8 throw <see cref="FormatException"/>, so a caller can drop the message and log why.
/// </summary>
public sealed class BitReader : IFieldReader
{
    /// <summary>No message of ours carries a longer string; a bigger prefix is garbage, not a reason to allocate.</summary>
    public const int DefaultMaxStringBytes = 4096;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] data = [];
    private int startBit;
    private int endBit;
    private int position;

    public BitReader(byte[] data) : this(data, 0, data.Length) { }

    /// <summary>Longest string this reader accepts; the data can never make it allocate more.</summary>
    public int MaxStringBytes { get; init; } = DefaultMaxStringBytes;

    public BitReader(byte[] data, int offset, int count) => Reset(data, offset, count);

    /// <summary>When set, short strings come from this pool instead of being made anew (the same text either way).</summary>
    public StringPool? Strings { get; init; }

    /// <summary>Reads another message without a new reader.</summary>
    public void Reset(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, data.Length - offset);
        this.data = data;
        startBit = offset * 8;
        endBit = (offset + count) * 8;
        position = startBit;
    }

    /// <summary>Bits read since the start of the message.</summary>
    public int BitPosition => position - startBit;

    public int RemainingBits => endBit - position;

    public bool ReadBool() => ReadBits(1, "bool") != 0;

    public byte ReadByte() => (byte)ReadBits(8, "byte");

    public int ReadInt32() => (int)(uint)ReadBits(32, "int32");

    public double ReadDouble() => BitConverter.Int64BitsToDouble((long)ReadBits(64, "float64"));

    public float ReadSingle() => BitConverter.Int32BitsToSingle((int)(uint)ReadBits(32, "float32"));

    public uint ReadVarUInt32()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            uint b = (uint)ReadBits(8, "length");
            if (shift == 28 && b > 0x0F)
                throw new FormatException("Length prefix does not fit 32 bits.");
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value;
        }
        throw new FormatException("Length prefix does not fit 32 bits."); // unreachable: the fifth byte is checked above
    }

    public string ReadString()
    {
        int start = position;
        uint count = ReadVarUInt32();
        if (count == 0)
            return string.Empty;
        if (count > MaxStringBytes)
            throw new FormatException($"String of {count} bytes at bit {start - startBit} is longer than {MaxStringBytes}.");
        if (count * 8L > RemainingBits)
            throw new FormatException($"String of {count} bytes at bit {start - startBit} runs past the end of the message.");
        int length = (int)count;
        try
        {
            if (Strings is { } pool && length <= Math.Min(pool.MaxLength * 3, 256))
                return Pooled(pool, length);
            if ((position & 7) == 0)
            {
                string aligned = StrictUtf8.GetString(data, position >> 3, length);
                position += length * 8;
                return aligned;
            }
            Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
            for (int i = 0; i < length; i++)
                bytes[i] = (byte)ReadBits(8, "string");
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException($"String at bit {start - startBit} is not valid UTF-8.", e);
        }
    }

    /// <summary>Decodes a short string on the stack and takes the pool's copy of it.</summary>
    private string Pooled(StringPool pool, int length)
    {
        Span<byte> bytes = stackalloc byte[length];
        if ((position & 7) == 0)
        {
            data.AsSpan(position >> 3, length).CopyTo(bytes);
            position += length * 8;
        }
        else
        {
            for (int i = 0; i < length; i++)
                bytes[i] = (byte)ReadBits(8, "string");
        }
        Span<char> chars = stackalloc char[length];
        int written = StrictUtf8.GetChars(bytes, chars);
        return pool.Get(chars[..written]);
    }

    private ulong ReadBits(int count, string field)
    {
        if (count > endBit - position)
            throw new FormatException(
                $"Message ends at bit {endBit - startBit}; a {field} at bit {position - startBit} needs {count} bits.");
        ulong value = 0;
        int done = 0;
        while (done < count)
        {
            int index = position >> 3;
            int offset = position & 7;
            int take = Math.Min(8 - offset, count - done);
            ulong bits = (ulong)((data[index] >> offset) & ((1 << take) - 1));
            value |= bits << done;
            done += take;
            position += take;
        }
        return value;
    }
}
