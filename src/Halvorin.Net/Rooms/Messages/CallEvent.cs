namespace Halvorin.Net.Rooms.Messages;

/// <summary>A remote call from another member, with the server-checked time stamp.</summary>
public readonly record struct CallEvent(int Actor, int ViewId, string Method, double Stamp, object[] Arguments) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.Call;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(Actor);
        writer.WriteInt32(ViewId);
        writer.WriteString(Method);
        writer.WriteDouble(Stamp);
        RoomWire.WriteArguments(writer, Arguments);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static CallEvent Read(BitReader reader)
    {
        var actor = reader.ReadInt32();
        var viewId = reader.ReadInt32();
        var method = RoomWire.ReadBounded(reader, RoomLimits.MaxMethodBytes, "call name");
        var stamp = reader.ReadDouble();
        var arguments = RoomWire.ReadArguments(reader);
        return new CallEvent(actor, viewId, method, stamp, arguments);
    }
}
