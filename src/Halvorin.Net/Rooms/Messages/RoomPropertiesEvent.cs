namespace Halvorin.Net.Rooms.Messages;

/// <summary>The room's properties changed.</summary>
public readonly record struct RoomPropertiesEvent(PropertyTable Changes) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.RoomProperties;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        RoomWire.WriteTable(writer, Changes);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static RoomPropertiesEvent Read(BitReader reader)
    {
        var changes = RoomWire.ReadTable(reader);
        return new RoomPropertiesEvent(changes);
    }
}
