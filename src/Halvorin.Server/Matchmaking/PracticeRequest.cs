namespace Halvorin.Server.Matchmaking;

/// <summary>A waiting player who needs an opponent: its user id when known, its conservative rating and how long it waited.</summary>
public sealed record PracticeRequest(string? UserId, double Rating, TimeSpan Waited);
