namespace Halvorin.Net.Rooms.Messages;

/// <summary>Reads what a room client sends.</summary>
public static class RoomRequests
{
    /// <summary>Reads one whole message; <see cref="FormatException"/> for an unknown first byte or a bad field.</summary>
    public static IRoomRequest Read(BitReader reader) => Read(reader, null);

    /// <summary>
    /// As <see cref="Read(BitReader)"/>, a property change read into <paramref name="changes"/> when given: a reader
    /// that is done with one message before it reads the next (the server) need not make a table for each.
    /// </summary>
    public static IRoomRequest Read(BitReader reader, PropertyTable? changes)
    {
        byte code = reader.ReadByte();
        return (RoomOpCode)code switch
        {
            RoomOpCode.Call => CallRequest.Read(reader),
            RoomOpCode.Instantiate => InstantiateRequest.Read(reader),
            RoomOpCode.JoinLobby => JoinLobbyRequest.Read(reader),
            RoomOpCode.JoinOrCreateRoom => JoinRoomRequest.Read(reader),
            RoomOpCode.SetMaster => SetMasterRequest.Read(reader),
            RoomOpCode.SetNickName => SetNickNameRequest.Read(reader),
            RoomOpCode.SetPlayerProperties => SetPlayerPropertiesRequest.Read(reader, changes),
            RoomOpCode.SetRoomProperties => SetRoomPropertiesRequest.Read(reader, changes),
            RoomOpCode.SignIn => SignInRequest.Read(reader),
            RoomOpCode.TimeRequest => TimeRequest.Read(reader),
            RoomOpCode.FightRecording => FightRecordingRequest.Read(reader),
            _ => throw new FormatException($"Unknown {nameof(RoomOpCode)} {code}."),
        };
    }
}
