namespace Halvorin.Net.Rooms.Messages;

/// <summary>A room member as the others see it: actor number, nickname and its property table.</summary>
public sealed record RoomMember(int Actor, string NickName, PropertyTable Properties)
{
    public void Write(BitWriter writer)
    {
        writer.WriteInt32(Actor);
        writer.WriteString(NickName);
        RoomWire.WriteTable(writer, Properties);
    }

    public static RoomMember Read(BitReader reader)
    {
        int actor = reader.ReadInt32();
        string nick = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "nickname");
        var properties = RoomWire.ReadTable(reader);
        return new RoomMember(actor, nick, properties);
    }
}
