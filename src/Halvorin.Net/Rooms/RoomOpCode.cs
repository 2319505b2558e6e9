namespace Halvorin.Net.Rooms;

/// <summary>The first byte of every message a room client sends.</summary>
public enum RoomOpCode : byte
{
    SignIn = 1,
    JoinLobby = 2,
    JoinOrCreateRoom = 3,
    SetPlayerProperties = 4,
    SetRoomProperties = 5,
    Call = 6,
    Instantiate = 7,
    SetMaster = 8,
    SetNickName = 9,
    TimeRequest = 10,
    FightRecording = 11,
}
