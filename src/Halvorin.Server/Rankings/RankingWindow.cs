namespace Halvorin.Server.Rankings;

/// <summary>Consecutive places of a list and the number of players in it.</summary>
public sealed record RankingWindow(IReadOnlyList<RankingRow> Rows, int TotalCount);
