namespace Halvorin.Net.Rooms.Messages;

/// <summary>A message a room client sends; <see cref="RoomRequests.Read"/> reads any of them back.</summary>
public interface IRoomRequest
{
    RoomOpCode Op { get; }

    /// <summary>Writes the operation byte, then the fields.</summary>
    void Write(BitWriter writer);
}
