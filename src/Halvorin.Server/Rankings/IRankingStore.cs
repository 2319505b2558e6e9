namespace Halvorin.Server.Rankings;

/// <summary>
/// Where the lists live. Every value is a best or a count within one period of a list; ties go to whoever
/// reached the value first. An implementation on a shared store (sorted sets) can replace the SQLite one.
/// Every call is awaited, so a store across the network holds no request thread while it waits; a
/// <see cref="ValueTask"/> costs a local store that answers at once nothing per call.
/// </summary>
public interface IRankingStore : IDisposable
{
    ValueTask SavePlayerAsync(PlayerProfile player);

    ValueTask<PlayerProfile?> FindPlayerAsync(string playerId);

    /// <summary>Keeps the higher of the stored and the given value; returns whether the given one was kept.</summary>
    ValueTask<bool> SubmitBestAsync(RankingBoard board, long period, string playerId, long value, DateTimeOffset at);

    /// <summary>Adds to the player's count (0 only marks the period as played).</summary>
    ValueTask AddToCountAsync(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at);

    /// <summary>The player's row, or null when the player has no value in that period.</summary>
    ValueTask<RankingRow?> FindAsync(RankingBoard board, long period, string playerId);

    /// <summary>Up to <paramref name="count"/> consecutive places holding the player as near the middle as the list allows; the top when the player is not in it.</summary>
    ValueTask<RankingWindow> AroundAsync(RankingBoard board, long period, string? playerId, int count);

    /// <summary>Records a challenge reward as paid; false when it was paid before.</summary>
    ValueTask<bool> TryClaimRewardAsync(string playerId, RankingBoard board, long period, string reward);

    /// <summary>
    /// Up to <paramref name="count"/> places from <paramref name="firstPlace"/> (1 is the best), for paging a list.
    /// A store that cannot seek to a place reads from the top, so only the first pages are offered.
    /// </summary>
    async ValueTask<RankingWindow> PageAsync(RankingBoard board, long period, int firstPlace, int count)
    {
        const int deepest = 1000;
        firstPlace = Math.Max(1, firstPlace);
        var top = await AroundAsync(board, period, null, Math.Clamp(firstPlace - 1 + count, 0, deepest)).ConfigureAwait(false);
        return new RankingWindow(top.Rows.Skip(firstPlace - 1).Take(count).ToList(), top.TotalCount);
    }

    /// <summary>Players whose name begins with <paramref name="prefix"/> (ignoring case), at most <paramref name="limit"/>; none where the store cannot search.</summary>
    ValueTask<IReadOnlyList<PlayerProfile>> SearchNamesAsync(string prefix, int limit) => new([]);
}
