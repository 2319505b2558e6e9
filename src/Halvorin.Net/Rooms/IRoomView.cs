namespace Halvorin.Net.Rooms;

/// <summary>
/// The networked handle of a room scene object: every member holds one copy per object, and a call sent through
/// any copy reaches the handlers of all copies.
/// </summary>
public interface IRoomView
{
    /// <summary>The object's id, the same on every member.</summary>
    int ViewId { get; }

    /// <summary>The template the object was made from.</summary>
    string TemplateName { get; }

    /// <summary>Calls arriving for this object, on the main thread.</summary>
    event Action<RoomCall>? CallReceived;

    /// <summary>
    /// Sends a call to every member of the room. The sender's own handlers run at once, inside this call, with
    /// the current server time as the time stamp; the other members' run when it arrives, with the same stamp.
    /// Calls from one sender arrive in the order sent. Arguments: bool, int, float, double or string.
    /// </summary>
    void CallToAll(string method, params object[] arguments);
}
