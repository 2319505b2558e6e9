namespace Halvorin.Server.Cluster.Grains;

/// <summary>One client's half of a pair the queue made: its room, team and the room service the room is on.</summary>
[GenerateSerializer, Immutable]
public sealed record PairingNews(
    [property: Id(0)] int ClientId,
    [property: Id(1)] string RoomName,
    [property: Id(2)] bool IsTeam1,
    [property: Id(3)] string RoomAddress,
    [property: Id(4)] string? Team1UserId,
    [property: Id(5)] string? Team2UserId,
    [property: Id(6)] DateTime ExpiresUtc);
