namespace Halvorin.Net.Rooms;

/// <summary>
/// One remote call as a room object's handler sees it: the call's name, its arguments (bool, int32, float32,
/// float64 or string, as sent), who sent it and the server time at which it was sent.
/// </summary>
public sealed record RoomCall(string Method, IReadOnlyList<object> Arguments, RoomPlayer? Sender, double SentServerTime);
