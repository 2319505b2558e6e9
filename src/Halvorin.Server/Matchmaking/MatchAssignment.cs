namespace Halvorin.Server.Matchmaking;

/// <summary>
/// The pair the matchmaking server put into a room: each team's user id, or null for a player who came without
/// a sign-in ticket.
/// </summary>
public sealed record MatchAssignment(string RoomName, string? Team1UserId, string? Team2UserId, DateTime ExpiresUtc);
