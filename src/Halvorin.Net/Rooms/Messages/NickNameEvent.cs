namespace Halvorin.Net.Rooms.Messages;

/// <summary>A member changed its nickname.</summary>
public sealed record NickNameEvent(int Actor, string Name) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.NickName;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Actor);
        writer.WriteString(Name);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static NickNameEvent Read(BitReader reader)
    {
        var actor = reader.ReadInt32();
        var name = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "nickname");
        return new NickNameEvent(actor, name);
    }
}
