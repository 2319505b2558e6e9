namespace Halvorin.Net.Rooms.Messages;

/// <summary>Another member made a room object.</summary>
public sealed record ObjectCreatedEvent(RoomObjectRecord Object) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.ObjectCreated;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        Object.Write(writer);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static ObjectCreatedEvent Read(BitReader reader)
    {
        var @object = RoomObjectRecord.Read(reader);
        return new ObjectCreatedEvent(@object);
    }
}
