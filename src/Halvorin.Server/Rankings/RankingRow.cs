namespace Halvorin.Server.Rankings;

/// <summary>One player's place in one period of a list, with what the list shows of them.</summary>
public sealed record RankingRow(
    string PlayerId,
    string Name,
    long Value,
    string Loadout,
    int Mastery,
    int Rating,
    int Ranking);
