namespace Halvorin.Net.Rooms.Messages;

/// <summary>The master role moved to this member.</summary>
public sealed record MasterSwitchedEvent(int Actor) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.MasterSwitched;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Actor);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static MasterSwitchedEvent Read(BitReader reader)
    {
        var actor = reader.ReadInt32();
        return new MasterSwitchedEvent(actor);
    }
}
