namespace Halvorin.Net.Rooms.Messages;

/// <summary>The master hands its role to another member.</summary>
public sealed record SetMasterRequest(int RoomId, int Actor) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.SetMaster;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteInt32(Actor);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SetMasterRequest Read(BitReader reader)
    {
        var roomId = reader.ReadInt32();
        var actor = reader.ReadInt32();
        return new SetMasterRequest(roomId, actor);
    }
}
