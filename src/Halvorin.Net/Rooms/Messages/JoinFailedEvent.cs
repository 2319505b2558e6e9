namespace Halvorin.Net.Rooms.Messages;

/// <summary>A join refused: a code and why.</summary>
public sealed record JoinFailedEvent(int Failure, string Reason) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.JoinFailed;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Failure);
        writer.WriteString(Reason);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static JoinFailedEvent Read(BitReader reader)
    {
        var failure = reader.ReadInt32();
        var reason = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "reason");
        return new JoinFailedEvent(failure, reason);
    }
}
