namespace Halvorin.Net.Rooms.Messages;

/// <summary>A member's properties changed.</summary>
public sealed record PlayerPropertiesEvent(int Actor, PropertyTable Changes) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.PlayerProperties;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Actor);
        RoomWire.WriteTable(writer, Changes);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static PlayerPropertiesEvent Read(BitReader reader)
    {
        var actor = reader.ReadInt32();
        var changes = RoomWire.ReadTable(reader);
        return new PlayerPropertiesEvent(actor, changes);
    }
}
