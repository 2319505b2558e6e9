namespace Halvorin.Net.Rooms.Messages;

/// <summary>
/// The sender is in the room: its id and name, whether this join made it, the sender's actor number, the master,
/// every member (the sender included), the room's properties and its objects.
/// </summary>
public sealed record JoinedRoomEvent(int RoomId, string Name, bool Created, int Actor, int Master, IReadOnlyList<RoomMember> Members,
    PropertyTable Properties, IReadOnlyList<RoomObjectRecord> Objects) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.JoinedRoom;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteInt32(RoomId);
        writer.WriteString(Name);
        writer.WriteBool(Created);
        writer.WriteInt32(Actor);
        writer.WriteInt32(Master);
        writer.WriteVarUInt32((uint)Members.Count);
        foreach (var member in Members)
            member.Write(writer);
        RoomWire.WriteTable(writer, Properties);
        writer.WriteVarUInt32((uint)Objects.Count);
        foreach (var obj in Objects)
            obj.Write(writer);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static JoinedRoomEvent Read(BitReader reader)
    {
        int roomId = reader.ReadInt32();
        string name = RoomWire.ReadBounded(reader, RoomLimits.MaxRoomNameBytes, "room name");
        bool created = reader.ReadBool();
        int actor = reader.ReadInt32();
        int master = reader.ReadInt32();
        uint count = reader.ReadVarUInt32();
        if (count > RoomLimits.MaxMembers)
            throw new FormatException($"{count} members in one room.");
        var members = new RoomMember[count];
        for (int i = 0; i < members.Length; i++)
            members[i] = RoomMember.Read(reader);
        var properties = RoomWire.ReadTable(reader);
        uint objectCount = reader.ReadVarUInt32();
        if (objectCount > RoomLimits.MaxRoomObjects)
            throw new FormatException($"{objectCount} objects in one room.");
        var objects = new RoomObjectRecord[objectCount];
        for (int i = 0; i < objects.Length; i++)
            objects[i] = RoomObjectRecord.Read(reader);
        return new JoinedRoomEvent(roomId, name, created, actor, master, members, properties, objects);
    }
}
