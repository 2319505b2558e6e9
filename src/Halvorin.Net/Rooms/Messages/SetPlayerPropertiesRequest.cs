namespace Halvorin.Net.Rooms.Messages;

/// <summary>Sets the sender's own properties (target 0 or its own actor number).</summary>
public sealed record SetPlayerPropertiesRequest(int TargetActor, bool Forward, PropertyTable Changes) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.SetPlayerProperties;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(TargetActor);
        writer.WriteBool(Forward);
        RoomWire.WriteTable(writer, Changes);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SetPlayerPropertiesRequest Read(BitReader reader) => Read(reader, null);

    /// <summary>As <see cref="Read(BitReader)"/>, the changes read into <paramref name="changes"/> when given.</summary>
    public static SetPlayerPropertiesRequest Read(BitReader reader, PropertyTable? changes)
    {
        var targetActor = reader.ReadInt32();
        var forward = reader.ReadBool();
        return new SetPlayerPropertiesRequest(targetActor, forward, RoomWire.ReadTable(reader, changes));
    }
}
