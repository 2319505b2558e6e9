namespace Halvorin.Net.Rooms.Messages;

/// <summary>One part of a player's recording of its duel fight, the proof the server checks its score by.</summary>
public sealed record FightRecordingRequest(int RoomId, int Part, int Parts, byte[] Bytes) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.FightRecording;

    public RoomOpCode Op => Id;

    public static int MaxParts => (RoomLimits.MaxFightRecordingBytes + RoomLimits.FightRecordingPartBytes - 1) / RoomLimits.FightRecordingPartBytes;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteVarUInt32((uint)Part);
        writer.WriteVarUInt32((uint)Parts);
        writer.WriteVarUInt32((uint)Bytes.Length);
        writer.WriteBytes(Bytes);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static FightRecordingRequest Read(BitReader reader)
    {
        int roomId = reader.ReadInt32();
        uint part = reader.ReadVarUInt32();
        uint parts = reader.ReadVarUInt32();
        uint length = reader.ReadVarUInt32();
        if (parts == 0 || parts > MaxParts || part >= parts || length == 0 || length > RoomLimits.FightRecordingPartBytes)
            throw new FormatException($"fight recording part {part} of {parts}, {length} bytes");
        var bytes = new byte[length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = reader.ReadByte();
        return new FightRecordingRequest(roomId, (int)part, (int)parts, bytes);
    }
}
