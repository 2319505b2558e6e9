using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>The pair the matchmaking server put into a room, as it travels between silos.</summary>
[GenerateSerializer, Immutable]
public sealed record AssignmentRecord(
    [property: Id(0)] string? Team1UserId,
    [property: Id(1)] string? Team2UserId,
    [property: Id(2)] DateTime ExpiresUtc)
{
    public static AssignmentRecord From(MatchAssignment assignment) =>
        new(assignment.Team1UserId, assignment.Team2UserId, assignment.ExpiresUtc);

    public MatchAssignment ToAssignment(string roomName) => new(roomName, Team1UserId, Team2UserId, ExpiresUtc);
}
