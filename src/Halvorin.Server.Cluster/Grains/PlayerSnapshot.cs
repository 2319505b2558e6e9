using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>A player's record as it travels between silos. Never carries the secret or its hash.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerSnapshot(
    [property: Id(0)] string UserId,
    [property: Id(1)] string Name,
    [property: Id(2)] double Mu,
    [property: Id(3)] double Sigma,
    [property: Id(4)] int Duels,
    [property: Id(5)] int Wins,
    [property: Id(6)] int Losses,
    [property: Id(7)] int Draws)
{
    public static PlayerSnapshot From(PlayerRecord record) => new(record.UserId, record.Name, record.Mu, record.Sigma,
        record.Duels, record.Wins, record.Losses, record.Draws);

    public PlayerRecord ToRecord() => new(UserId, Name, Mu, Sigma, Duels, Wins, Losses, Draws);
}
