/*
 * Turns an RGBA image into the bytes of a PNG file: signature, then an IHDR, one IDAT and an IEND
 * chunk. Encode builds the whole file in memory and passes each chunk to WriteChunk, which frames
 * it with length, type and checksum. The checksum comes from Crc32 and a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>Minimal PNG encoder (8-bit RGBA, no interlace) for looking at the art outside the game.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, as disposal writes the last
            // compressed data and the zlib trailer; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                var row = new byte[stride + 1];
                for (int y = 0; y < image.Height; y++)
                {
                    // Filter "Sub": each byte minus the one a pixel to the left; compresses gradients well.
                    row[0] = 1;
                    int o = y * stride;
                    // The first pixel has no left neighbour and subtracts 0. Differences wrap
                    // modulo 256: 10 after 250 is stored as 16, and a decoder gets 250 + 16 = 266,
                    // which is 10 again.
                    for (int i = 0; i < stride; i++)
                        row[i + 1] = (byte)(image.Pixels[o + i] - (i >= 4 ? image.Pixels[o + i - 4] : 0));
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void Save(RgbaImage image, string file) => File.WriteAllBytes(file, Encode(image));

    /// <summary>
    /// Returns the running register without the final inversion, so a result can be passed back in
    /// as crc to continue over more data; the caller inverts at the end.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFF)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        // The length counts the data alone, whereas the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        output.Write(buf);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc32(data, Crc32(typeBytes)) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        output.Write(buf);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps of the reflected CRC-32 polynomial for one byte value. For n =
            // 128, seven plain shifts leave 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
