namespace Halvorin.Net.Rooms.Messages;

/// <summary>Joins the default lobby.</summary>
public sealed record JoinLobbyRequest() : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.JoinLobby;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static JoinLobbyRequest Read(BitReader reader)
    {
        _ = reader;
        return new JoinLobbyRequest();
    }
}
