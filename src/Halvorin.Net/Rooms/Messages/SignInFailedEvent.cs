namespace Halvorin.Net.Rooms.Messages;

/// <summary>A sign-in refused, with why.</summary>
public sealed record SignInFailedEvent(string Reason) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.SignInFailed;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteString(Reason);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SignInFailedEvent Read(BitReader reader)
    {
        var reason = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "reason");
        return new SignInFailedEvent(reason);
    }
}
