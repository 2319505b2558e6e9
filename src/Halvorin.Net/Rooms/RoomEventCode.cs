namespace Halvorin.Net.Rooms;

/// <summary>The first byte of every message the room server sends.</summary>
public enum RoomEventCode : byte
{
    SignedIn = 101,
    SignInFailed = 102,
    JoinedLobby = 103,
    JoinedRoom = 104,
    JoinFailed = 105,
    PlayerEntered = 106,
    PlayerLeft = 107,
    PlayerProperties = 108,
    RoomProperties = 109,
    Call = 110,
    ObjectCreated = 111,
    MasterSwitched = 112,
    TimeReply = 113,
    Refused = 114,
    NickName = 115,
    RatingStored = 116,
}
