namespace Halvorin.Net.Rooms.Messages;

/// <summary>Joins the room of this name, making it with these options when there is none.</summary>
public sealed record JoinRoomRequest(string Name, bool IsVisible, int MaxPlayers, int EmptyRoomTtl) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.JoinOrCreateRoom;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteString(Name);
        writer.WriteBool(IsVisible);
        writer.WriteInt32(MaxPlayers);
        writer.WriteInt32(EmptyRoomTtl);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static JoinRoomRequest Read(BitReader reader)
    {
        var name = RoomWire.ReadBounded(reader, RoomLimits.MaxRoomNameBytes, "room name");
        var isVisible = reader.ReadBool();
        var maxPlayers = reader.ReadInt32();
        var emptyRoomTtl = reader.ReadInt32();
        return new JoinRoomRequest(name, isVisible, maxPlayers, emptyRoomTtl);
    }
}
