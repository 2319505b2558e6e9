namespace Halvorin.Net.Rooms.Messages;

/// <summary>The server clock, with the client's send time it answers.</summary>
public readonly record struct TimeReplyEvent(double ClientTime, double ServerTime) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.TimeReply;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteDouble(ClientTime);
        writer.WriteDouble(ServerTime);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static TimeReplyEvent Read(BitReader reader)
    {
        var clientTime = reader.ReadDouble();
        var serverTime = reader.ReadDouble();
        return new TimeReplyEvent(clientTime, serverTime);
    }
}
