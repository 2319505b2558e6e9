using System.Buffers.Binary;
using System.Text;

namespace Halvorin.Net;

/// <summary>
/// Writes typed fields packed bit by bit, without alignment: each value goes out least significant bit first,
/// filling every byte from its lowest bit, so byte-aligned multi-byte values come out little-endian.
/// </summary>
public sealed class BitWriter : IFieldWriter
{
    private byte[] buffer;
    private int bitLength;

    public BitWriter(int initialCapacity = 32)
    {
        buffer = new byte[Math.Max(1, initialCapacity)];
    }

    /// <summary>Bits written so far.</summary>
    public int BitLength => bitLength;

    /// <summary>Bytes the message occupies (the last byte padded with zero bits).</summary>
    public int ByteLength => (bitLength + 7) >> 3;

    /// <summary>The written bytes, without copying; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, ByteLength);

    public byte[] ToArray() => WrittenSpan.ToArray();

    /// <summary>Starts a new message in the same buffer.</summary>
    public void Reset()
    {
        Array.Clear(buffer, 0, ByteLength);
        bitLength = 0;
    }

    public void WriteBool(bool value) => WriteBits(value ? 1UL : 0UL, 1);

    public void WriteByte(byte value) => WriteBits(value, 8);

    public void WriteInt32(int value) => WriteBits((uint)value, 32);

    public void WriteDouble(double value) => WriteBits((ulong)BitConverter.DoubleToInt64Bits(value), 64);

    public void WriteSingle(float value) => WriteBits((uint)BitConverter.SingleToInt32Bits(value), 32);

    /// <summary>7 bits per byte, low bits first, the high bit set on every byte but the last.</summary>
    public void WriteVarUInt32(uint value)
    {
        while (value >= 0x80)
        {
            WriteBits((value & 0x7F) | 0x80, 8);
            value >>= 7;
        }
        WriteBits(value, 8);
    }

    /// <summary>The UTF-8 byte count as a variable-length number, then the bytes.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt32((uint)count);
        if (count == 0)
            return;
        EnsureCapacity(bitLength + count * 8);
        if ((bitLength & 7) == 0)
        {
            Encoding.UTF8.GetBytes(value, buffer.AsSpan(bitLength >> 3, count));
            bitLength += count * 8;
            return;
        }
        Span<byte> bytes = count <= 256 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(value, bytes);
        WriteBytes(bytes);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        EnsureCapacity(bitLength + bytes.Length * 8);
        if ((bitLength & 7) == 0)
        {
            bytes.CopyTo(buffer.AsSpan(bitLength >> 3));
            bitLength += bytes.Length * 8;
            return;
        }
        // Unaligned: eight bytes at a time keep the shifting cheap.
        while (bytes.Length >= 8)
        {
            WriteBits(BinaryPrimitives.ReadUInt64LittleEndian(bytes), 64);
            bytes = bytes[8..];
        }
        foreach (byte b in bytes)
            WriteBits(b, 8);
    }

    private void WriteBits(ulong value, int count)
    {
        EnsureCapacity(bitLength + count);
        while (count > 0)
        {
            int index = bitLength >> 3;
            int offset = bitLength & 7;
            int take = Math.Min(8 - offset, count);
            int mask = (1 << take) - 1;
            buffer[index] = (byte)((buffer[index] & ~(mask << offset)) | (((int)value & mask) << offset));
            value >>= take;
            count -= take;
            bitLength += take;
        }
    }

    private void EnsureCapacity(int bits)
    {
        int bytes = (bits + 7) >> 3;
        if (bytes > buffer.Length)
            Array.Resize(ref buffer, Math.Max(bytes, buffer.Length * 2));
    }
}
