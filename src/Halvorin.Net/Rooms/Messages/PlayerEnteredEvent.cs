namespace Halvorin.Net.Rooms.Messages;

/// <summary>Another member joined the room.</summary>
public sealed record PlayerEnteredEvent(RoomMember Member) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.PlayerEntered;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        Member.Write(writer);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static PlayerEnteredEvent Read(BitReader reader)
    {
        var member = RoomMember.Read(reader);
        return new PlayerEnteredEvent(member);
    }
}
