namespace Halvorin.Net.Rooms.Messages;

/// <summary>A message the room server sends; <see cref="RoomEvents.Read"/> reads any of them back.</summary>
public interface IRoomEvent
{
    RoomEventCode Code { get; }

    /// <summary>Writes the event byte, then the fields.</summary>
    void Write(BitWriter writer);
}
