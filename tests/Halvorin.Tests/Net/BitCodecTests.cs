/*
 * Checks the bit-level message format: what BitWriter packs, BitReader must return in the same
 * order and with the same types, as the data carries no field tags. Fields follow one another
 * without byte alignment, and strings are UTF-8 behind a length prefix of seven bits per byte. The
 * later tests feed the reader truncated, oversized or invalid data and expect a FormatException.
 */
using Halvorin.Net;

namespace Halvorin.Tests.Net;

public class BitCodecTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void EveryFieldTypeRoundTripsAfterAnyNumberOfLeadingBits(int leadingBools)
    {
        var writer = new BitWriter(1);
        // One, three or seven leading bits push the later fields off the byte boundaries; zero
        // keeps the aligned case covered.
        for (int i = 0; i < leadingBools; i++)
            writer.WriteBool(i % 2 == 0);
        writer.WriteInt32(int.MinValue);
        writer.WriteBool(true);
        writer.WriteInt32(-1);
        writer.WriteDouble(Math.PI);
        writer.WriteDouble(-0.0);
        writer.WriteByte(0xA5);
        writer.WriteString("Kılıç ⚔ düello");
        writer.WriteString("");
        writer.WriteBool(false);
        writer.WriteInt32(192);
        writer.WriteString(new string('x', 300));
        writer.WriteDouble(double.Epsilon);

        var reader = new BitReader(writer.ToArray());
        for (int i = 0; i < leadingBools; i++)
            Assert.Equal(i % 2 == 0, reader.ReadBool());
        Assert.Equal(int.MinValue, reader.ReadInt32());
        Assert.True(reader.ReadBool());
        Assert.Equal(-1, reader.ReadInt32());
        Assert.Equal(Math.PI, reader.ReadDouble());
        // -0.0 equals 0.0 in a comparison, so the sign has to be tested by itself.
        Assert.True(double.IsNegative(reader.ReadDouble()));
        Assert.Equal(0xA5, reader.ReadByte());
        Assert.Equal("Kılıç ⚔ düello", reader.ReadString());
        Assert.Equal("", reader.ReadString());
        Assert.False(reader.ReadBool());
        Assert.Equal(192, reader.ReadInt32());
        Assert.Equal(new string('x', 300), reader.ReadString());
        Assert.Equal(double.Epsilon, reader.ReadDouble());
        Assert.Equal(writer.BitLength, reader.BitPosition);
        // ToArray pads the last byte, so up to seven unread bits may remain once the fields are
        // consumed.
        Assert.InRange(reader.RemainingBits, 0, 7);
    }

    [Fact]
    public void BitsFillEachByteFromItsLowestBit()
    {
        var writer = new BitWriter();
        writer.WriteBool(true);
        writer.WriteInt32(0x01020304);
        // bit 0 is the bool; the int's low bit lands on bit 1, so every byte of it is shifted left by one:
        // 0x04 << 1 | 1 = 0x09, 0x03 << 1 = 0x06, 0x02 << 1 = 0x04, 0x01 << 1 = 0x02, and a fifth byte of padding.
        Assert.Equal(new byte[] { 0x09, 0x06, 0x04, 0x02, 0x00 }, writer.ToArray());
        Assert.Equal(33, writer.BitLength);
    }

    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(16383u, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384u, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void LengthPrefixUsesSevenBitsPerByte(uint value, byte[] expected)
    {
        // Low groups come first, and the top bit says that another byte follows: 128 has low seven
        // bits of zero, giving 0x80, then 1, giving 0x01.
        var writer = new BitWriter();
        writer.WriteVarUInt32(value);
        Assert.Equal(expected, writer.ToArray());
        Assert.Equal(value, new BitReader(expected).ReadVarUInt32());
    }

    [Theory]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(16383, 2)]
    [InlineData(16384, 3)]
    public void StringsAtTheLengthBoundariesRoundTrip(int byteCount, int prefixBytes)
    {
        // The letter takes one byte in UTF-8, so the character count equals the byte count that
        // the prefix stores.
        string text = new('a', byteCount);
        var writer = new BitWriter();
        writer.WriteString(text);
        Assert.Equal(prefixBytes + byteCount, writer.ByteLength);
        // The limit is raised because the default already refuses 4097 bytes, as the malformed
        // cases show.
        var reader = new BitReader(writer.ToArray()) { MaxStringBytes = 20000 };
        Assert.Equal(text, reader.ReadString());
    }

    /// <summary>
    /// Each row fails for its own reason. For example, 0x81 0x20 means 1 + 32 × 128 = 4097 with
    /// that many bytes present, so only the limit can reject it. In the over-long prefix, the fifth
    /// byte 0x10 would set bit 32, while 0x0F is the largest that fits. In the UTF-8 row, 0xC3
    /// needs a continuation byte and 0x28 is not one.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedStrings => new()
    {
        { "empty buffer", [] },
        { "prefix cut off", [0x85] },
        { "length beyond the data", [0x05, (byte)'a', (byte)'b'] },
        { "prefix longer than 32 bits", [0x80, 0x80, 0x80, 0x80, 0x10] },
        { "prefix that never ends", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "absurd length", [0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x00] },
        { "above the reader's limit", [0x81, 0x20, .. new byte[4097]] },
        { "invalid UTF-8", [0x02, 0xC3, 0x28] },
        { "lone continuation byte", [0x01, 0x80] },
    };

    [Theory]
    [MemberData(nameof(MalformedStrings))]
    public void MalformedStringsFailWithAFormatException(string why, byte[] data)
    {
        var reader = new BitReader(data);
        var error = Assert.Throws<FormatException>(() => reader.ReadString());
        Assert.False(string.IsNullOrEmpty(error.Message), why);
    }

    [Fact]
    public void ReadingPastTheEndNamesTheFieldAndPosition()
    {
        var reader = new BitReader([1, 2, 3]);
        reader.ReadBool();
        var error = Assert.Throws<FormatException>(() => reader.ReadInt32());
        // After one bool, 23 of the 24 bits remain, too few for an int32; the message must give
        // the position where the field began.
        Assert.Contains("int32 at bit 1", error.Message);
    }

    [Fact]
    public void ReaderKeepsToItsWindowOfALargerBuffer()
    {
        byte[] packet = [0xEE, 0x4B, 0x00, 0x01, 0xEE];
        // The window covers 0x4B, 0x00 and 0x01: a byte, an empty string and a true bit. Seven
        // bits are then left, so the eighth read must throw instead of running into the 0xEE
        // behind the window.
        var reader = new BitReader(packet, 1, 3);
        Assert.Equal(0x4B, reader.ReadByte());
        Assert.Equal("", reader.ReadString());
        Assert.True(reader.ReadBool());
        Assert.Throws<FormatException>(() => { for (int i = 0; i < 8; i++) reader.ReadBool(); });
    }

    [Fact]
    public void ResetWriterStartsAFreshMessage()
    {
        var writer = new BitWriter();
        writer.WriteInt32(-1);
        writer.Reset();
        writer.WriteBool(true);
        // The earlier -1 set 32 bits, so any bit left over from before the reset would show up
        // beside the 0x01.
        Assert.Equal(new byte[] { 0x01 }, writer.ToArray());
    }
}
