namespace Halvorin.Net.Rooms.Messages;

/// <summary>
/// A message a room client sends; <see cref="RoomRequests.Read"/> reads any of them back. The ones a duel sends
/// all the time (score updates, calls, clock samples) are structs, and so are the events they make: the server
/// reads and relays them without a heap object each.
/// </summary>
public interface IRoomRequest
{
    RoomOpCode Op { get; }

    /// <summary>Writes the operation byte, then the fields.</summary>
    void Write(BitWriter writer);
}
