namespace Halvorin.Net.Rooms.Messages;

/// <summary>A remote call through a room object, stamped with the sender's view of the server clock.</summary>
public readonly record struct CallRequest(int RoomId, int ViewId, string Method, double Stamp, object[] Arguments) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.Call;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteInt32(ViewId);
        writer.WriteString(Method);
        writer.WriteDouble(Stamp);
        RoomWire.WriteArguments(writer, Arguments);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static CallRequest Read(BitReader reader)
    {
        var roomId = reader.ReadInt32();
        var viewId = reader.ReadInt32();
        var method = RoomWire.ReadBounded(reader, RoomLimits.MaxMethodBytes, "call name");
        var stamp = reader.ReadDouble();
        var arguments = RoomWire.ReadArguments(reader);
        return new CallRequest(roomId, viewId, method, stamp, arguments);
    }
}
