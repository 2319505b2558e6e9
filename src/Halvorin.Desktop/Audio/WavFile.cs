/*
 * Packs 16-bit samples into a WAV image and reads such images back. Write stores the output of
 * Encode on disk; TryDecode and TryReadHeader both rely on TryParseHeader, which walks the chunks
 * and checks their sizes, the first for a whole image in memory and the second for just the start
 * of a file. Bad content is reported through a false result and a problem text. Samples are
 * interleaved, so sample lengths count values over all channels, while WavInfo counts frames.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Halvorin.Desktop.Audio;

/// <summary>Reads and writes 16-bit PCM RIFF/WAVE files, the form the sound cache keeps and raylib loads.</summary>
public static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderSize = 44;

    public static byte[] Encode(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        WriteHeader(bytes, sampleRate, channels, samples.Length * 2);
        // WAV stores samples low byte first, so memory can be copied as it is only on a
        // little-endian machine.
        if (BitConverter.IsLittleEndian)
            MemoryMarshal.AsBytes(samples).CopyTo(bytes.AsSpan(HeaderSize));
        else
            for (int i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderSize + i * 2), samples[i]);
        return bytes;
    }

    private static void WriteHeader(Span<byte> b, int sampleRate, int channels, int dataBytes)
    {
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file: 100 mono samples are 200 data
        // bytes, so 236 goes here and the file has 244.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file under the real name.</summary>
    public static void Write(string path, int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        // The temporary file sits beside the target so that the move stays a rename within one
        // folder; process id and random part keep concurrent writers apart.
        string temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.WriteAllBytes(temp, Encode(sampleRate, channels, samples));
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name; after a failure this
            // removes the remains and the exception goes on to the caller.
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>Checks the RIFF structure of <paramref name="head"/> (the file's first bytes) against the file's length.</summary>
    public static bool TryParseHeader(ReadOnlySpan<byte> head, long fileLength, out WavInfo info, out string problem)
    {
        info = default;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        // Read as unsigned into a long, so that adding 8 can't overflow.
        long riffSize = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
        if (riffSize + 8 != fileLength)
        {
            problem = $"RIFF size {riffSize + 8} but the file has {fileLength} bytes";
            return false;
        }
        int pos = 12;
        int channels = 0, sampleRate = 0, bits = 0, format = 0;
        bool haveFormat = false;
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[(pos + 4)..]);
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // A longer format chunk is accepted: only its first 16 bytes are read, and the
                // step at the loop's end skips the rest.
                if (size < 16 || body + 16 > head.Length)
                {
                    problem = "format chunk too short";
                    return false;
                }
                var f = head.Slice((int)body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    problem = "data before format";
                    return false;
                }
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || sampleRate <= 0)
                {
                    problem = $"unsupported format {format}, {bits} bits, {channels} channels, {sampleRate} Hz";
                    return false;
                }
                // Measured against the file, not head, because head may hold only the first bytes
                // and the samples needn't be in it.
                if (body + size > fileLength)
                {
                    problem = $"data runs past the end of the file ({body + size} > {fileLength})";
                    return false;
                }
                int block = channels * 2;
                // Stereo frames take 4 bytes, so 400 data bytes pass as 100 frames and 402 fail.
                if (size % block != 0)
                {
                    problem = "data is not whole sample frames";
                    return false;
                }
                info = new WavInfo(sampleRate, channels, bits, (int)(size / block), body);
                problem = "";
                return true;
            }
            // Chunks are padded to even length: a size of 5 moves on by 8 + 5 + 1 bytes.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        problem = "no data chunk";
        return false;
    }

    /// <summary>Decodes a whole 16-bit WAV image; false with a reason when it is not one.</summary>
    public static bool TryDecode(byte[] bytes, out WavInfo info, out short[] samples, out string problem)
    {
        samples = Array.Empty<short>();
        if (!TryParseHeader(bytes, bytes.Length, out info, out problem))
            return false;
        samples = new short[info.FrameCount * info.Channels];
        var data = bytes.AsSpan((int)info.DataOffset, samples.Length * 2);
        if (BitConverter.IsLittleEndian)
            MemoryMarshal.Cast<byte, short>(data).CopyTo(samples);
        else
            for (int i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return true;
    }

    /// <summary>Reads only the header of a file on disk (long music is streamed, never loaded whole).</summary>
    public static bool TryReadHeader(string path, out WavInfo info, out string problem)
    {
        info = default;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Only these first bytes are searched, so the data chunk's header must lie within the
            // first 4096; the sizes are still checked against the full stream length.
            var head = new byte[(int)Math.Min(stream.Length, 4096)];
            stream.ReadExactly(head);
            return TryParseHeader(head, stream.Length, out info, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing or locked file becomes a false result too; other kinds of exception pass
            // through.
            problem = ex.Message;
            return false;
        }
    }
}
