/*
 * Turns one message from the room server into a typed event. The first byte selects the event
 * type, and that type's own Read consumes the fields that follow, so the reader must stand at the
 * start of a message. RoomClient.OnReceive calls this for each packet and drops the packet when a
 * FormatException comes out.
 */
namespace Halvorin.Net.Rooms.Messages;

/// <summary>Reads what the room server sends.</summary>
public static class RoomEvents
{
    /// <summary>Reads one whole message; <see cref="FormatException"/> for an unknown first byte or a bad field.</summary>
    public static IRoomEvent Read(BitReader reader)
    {
        byte code = reader.ReadByte();
        // Casting a byte to an enum never fails in C#, so an undefined code reaches the last arm
        // and throws there; a new event code needs its own arm.
        return (RoomEventCode)code switch
        {
            RoomEventCode.Call => CallEvent.Read(reader),
            RoomEventCode.JoinFailed => JoinFailedEvent.Read(reader),
            RoomEventCode.JoinedLobby => JoinedLobbyEvent.Read(reader),
            RoomEventCode.JoinedRoom => JoinedRoomEvent.Read(reader),
            RoomEventCode.MasterSwitched => MasterSwitchedEvent.Read(reader),
            RoomEventCode.NickName => NickNameEvent.Read(reader),
            RoomEventCode.ObjectCreated => ObjectCreatedEvent.Read(reader),
            RoomEventCode.PlayerEntered => PlayerEnteredEvent.Read(reader),
            RoomEventCode.PlayerLeft => PlayerLeftEvent.Read(reader),
            RoomEventCode.PlayerProperties => PlayerPropertiesEvent.Read(reader),
            RoomEventCode.RatingStored => RatingStoredEvent.Read(reader),
            RoomEventCode.Refused => RefusedEvent.Read(reader),
            RoomEventCode.RoomProperties => RoomPropertiesEvent.Read(reader),
            RoomEventCode.SignInFailed => SignInFailedEvent.Read(reader),
            RoomEventCode.SignedIn => SignedInEvent.Read(reader),
            RoomEventCode.TimeReply => TimeReplyEvent.Read(reader),
            _ => throw new FormatException($"Unknown {nameof(RoomEventCode)} {code}."),
        };
    }
}
