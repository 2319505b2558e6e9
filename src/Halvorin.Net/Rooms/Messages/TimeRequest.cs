namespace Halvorin.Net.Rooms.Messages;

/// <summary>Asks for the server clock; the client's own send time comes back with it.</summary>
public readonly record struct TimeRequest(double ClientTime) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.TimeRequest;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteDouble(ClientTime);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static TimeRequest Read(BitReader reader)
    {
        var clientTime = reader.ReadDouble();
        return new TimeRequest(clientTime);
    }
}
