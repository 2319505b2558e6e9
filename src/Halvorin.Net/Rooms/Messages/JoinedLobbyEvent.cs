namespace Halvorin.Net.Rooms.Messages;

/// <summary>The sender is in the lobby.</summary>
public sealed record JoinedLobbyEvent() : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.JoinedLobby;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static JoinedLobbyEvent Read(BitReader reader)
    {
        _ = reader;
        return new JoinedLobbyEvent();
    }
}
