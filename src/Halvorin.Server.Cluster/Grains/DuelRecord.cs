using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>A finished duel and both players' new ratings, as one host forwards it to the cluster.</summary>
[GenerateSerializer, Immutable]
public sealed record DuelRecord(
    [property: Id(0)] string RoomName,
    [property: Id(1)] string Team1UserId,
    [property: Id(2)] string Team2UserId,
    [property: Id(3)] int Team1Score,
    [property: Id(4)] int Team2Score,
    [property: Id(5)] double Team1Mu,
    [property: Id(6)] double Team1Sigma,
    [property: Id(7)] double Team2Mu,
    [property: Id(8)] double Team2Sigma)
{
    public DuelOutcome Outcome => new(RoomName, Team1UserId, Team2UserId, Team1Score, Team2Score);
}
