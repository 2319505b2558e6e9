namespace Halvorin.Server.Players;

/// <summary>What the server keeps of one player. The secret itself is never kept, only its salted hash.</summary>
public sealed record PlayerRecord(
    string UserId,
    string Name,
    double Mu,
    double Sigma,
    int Duels,
    int Wins,
    int Losses,
    int Draws);
