using Halvorin.Net.Rooms;

namespace Halvorin.Server.Rooms;

/// <summary>A player's duel recording as its parts arrive, in order; whole once the last part is in.</summary>
internal sealed class RecordingInParts
{
    private readonly List<byte[]> parts = new();
    private int expected;
    private int bytes;

    public bool Complete => expected > 0 && parts.Count == expected;

    /// <summary>Takes the next part, or says why not (out of order, a different count, too large, already whole).</summary>
    public string? Add(int part, int count, byte[] data)
    {
        if (Complete)
            return "the recording is already in";
        if (part == 0)
        {
            parts.Clear();
            bytes = 0;
            expected = count;
        }
        if (count != expected || part != parts.Count)
            return $"recording part {part} of {count} out of order";
        if (bytes + data.Length > RoomLimits.MaxFightRecordingBytes)
            return "recording too large";
        parts.Add(data);
        bytes += data.Length;
        return null;
    }

    public byte[]? Whole()
    {
        if (!Complete)
            return null;
        var whole = new byte[bytes];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(whole, at);
            at += p.Length;
        }
        return whole;
    }
}
