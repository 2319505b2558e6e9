namespace Halvorin.Net.Rooms.Messages;

/// <summary>Changes the sender's nickname.</summary>
public sealed record SetNickNameRequest(string Name) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.SetNickName;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteString(Name);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SetNickNameRequest Read(BitReader reader)
    {
        var name = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "nickname");
        return new SetNickNameRequest(name);
    }
}
