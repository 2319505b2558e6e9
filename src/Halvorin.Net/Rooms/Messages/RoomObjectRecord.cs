/*
 * Carries a room object's fields on the wire in a fixed order without tags, so Write and Read must
 * list them alike. ObjectCreatedEvent embeds it after its code byte.
 */
namespace Halvorin.Net.Rooms.Messages;

/// <summary>A room scene object as the room keeps it for members who join later.</summary>
public sealed record RoomObjectRecord(int ViewId, string TemplateName, float X, float Y, int CreatorActor)
{
    public void Write(BitWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(TemplateName);
        writer.WriteSingle(X);
        writer.WriteSingle(Y);
        writer.WriteInt32(CreatorActor);
    }

    public static RoomObjectRecord Read(BitReader reader)
    {
        int viewId = reader.ReadInt32();
        // The bound is given in bytes, not characters, and is checked while reading.
        string template = RoomWire.ReadBounded(reader, RoomLimits.MaxTemplateBytes, "template name");
        float x = reader.ReadSingle();
        float y = reader.ReadSingle();
        int creator = reader.ReadInt32();
        return new RoomObjectRecord(viewId, template, x, y, creator);
    }
}
