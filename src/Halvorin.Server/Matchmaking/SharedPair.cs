namespace Halvorin.Server.Matchmaking;

/// <summary>
/// A pair the shared queue made, as one of its two clients' host hears it: the room, the client's team, the room
/// service the room is on, and both teams' user ids (for the host whose room service opens it).
/// </summary>
public sealed record SharedPair(int ClientId, string RoomName, bool IsTeam1, string RoomAddress, string? Team1UserId,
    string? Team2UserId, DateTime ExpiresUtc);
