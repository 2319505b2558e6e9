namespace Halvorin.Net.Rooms.Messages;

/// <summary>Makes a room object with a view id of the sender's own range.</summary>
public sealed record InstantiateRequest(int RoomId, int ViewId, string Template, float X, float Y) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.Instantiate;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteInt32(ViewId);
        writer.WriteString(Template);
        writer.WriteSingle(X);
        writer.WriteSingle(Y);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static InstantiateRequest Read(BitReader reader)
    {
        var roomId = reader.ReadInt32();
        var viewId = reader.ReadInt32();
        var template = RoomWire.ReadBounded(reader, RoomLimits.MaxTemplateBytes, "template name");
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        return new InstantiateRequest(roomId, viewId, template, x, y);
    }
}
