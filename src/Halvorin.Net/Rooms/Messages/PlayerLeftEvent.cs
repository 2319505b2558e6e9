namespace Halvorin.Net.Rooms.Messages;

/// <summary>A member left the room.</summary>
public sealed record PlayerLeftEvent(int Actor) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.PlayerLeft;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Actor);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static PlayerLeftEvent Read(BitReader reader)
    {
        var actor = reader.ReadInt32();
        return new PlayerLeftEvent(actor);
    }
}
