namespace Halvorin.Net.Rooms.Messages;

/// <summary>An operation the server refused, and why.</summary>
public sealed record RefusedEvent(byte Op, string Reason) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.Refused;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteByte(Op);
        writer.WriteString(Reason);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static RefusedEvent Read(BitReader reader)
    {
        var op = reader.ReadByte();
        var reason = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "reason");
        return new RefusedEvent(op, reason);
    }
}
