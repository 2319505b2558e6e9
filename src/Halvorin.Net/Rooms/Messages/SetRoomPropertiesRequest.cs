namespace Halvorin.Net.Rooms.Messages;

/// <summary>Sets properties of the sender's room; forwarded, it is the duel's final scores.</summary>
public readonly record struct SetRoomPropertiesRequest(int RoomId, bool Forward, PropertyTable Changes) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.SetRoomProperties;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteBool(Forward);
        RoomWire.WriteTable(writer, Changes);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SetRoomPropertiesRequest Read(BitReader reader) => Read(reader, null);

    /// <summary>As <see cref="Read(BitReader)"/>, the changes read into <paramref name="changes"/> when given.</summary>
    public static SetRoomPropertiesRequest Read(BitReader reader, PropertyTable? changes)
    {
        var roomId = reader.ReadInt32();
        var forward = reader.ReadBool();
        return new SetRoomPropertiesRequest(roomId, forward, RoomWire.ReadTable(reader, changes));
    }
}
