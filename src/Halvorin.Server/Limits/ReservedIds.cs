namespace Halvorin.Server.Limits;

/// <summary>
/// User ids nobody may sign into: the made-up players the rankings are seeded with have no secret, so the first
/// caller would otherwise take one over with its place in the lists.
/// </summary>
public static class ReservedIds
{
    public static bool IsReserved(string? userId) =>
        userId is not null && userId.StartsWith(Rankings.RankingSeeder.IdPrefix, StringComparison.Ordinal);
}
