/*
 * Checks reading a ranking list by page and finding players by the start of their name, on SQLite
 * and on Redis. FilledAsync loads the same 3,000 players into a fresh store for each case, and
 * pages are compared with the whole list read from the top. TopOnly hides a store's own paging and
 * search, so that the defaults of IRankingStore are tested as well.
 */
using Halvorin.Server.Rankings;
using Halvorin.Tests.Systems;

namespace Halvorin.Tests.Rankings;

public sealed class RankingPagingTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 30, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// 3,000 players whose values spread over several blocks of the counts and pile up in ties (many share each
    /// value, reached at different times), as a duel list's wins do.
    /// </summary>
    private static async Task<StoreUnderTest> FilledAsync(StoreKind kind)
    {
        // The 429 multiples of 7 get distinct values from 5,000 down to 2,004 and fill places 1 to
        // 429; the other 2,571 players share the values 0 to 12. Times repeat every 97 players, so
        // p1 and p1262 have both value 1 and the same second, and their order needs a further rule
        // that paging and the full read must share. The caller disposes the returned store.
        var under = new StoreUnderTest(kind);
        var rows = Enumerable.Range(0, 3000).Select(i => (new PlayerProfile("p" + i, "Name" + i, "", 0, 1000),
            (long)(i % 7 == 0 ? 5000 - i : i % 13), T0.AddSeconds(-i % 97))).ToList();
        await under.BulkAsync(RankingBoard.WeeklyDuel, 3, rows);
        return under;
    }

    /// <summary>
    /// First place, counted from 1, and page size. The page from 2990 holds only 11 rows, and the
    /// one from 3001 none, though the total must still be 3,000.
    /// </summary>
    public static IEnumerable<object[]> Pages =>
    [
        [1, 50],
        [51, 50],
        [430, 50], // where the spread values end and the ties begin
        [1234, 77],
        [2990, 50], // the last page is short
        [3001, 50], // past the end: nothing
    ];

    [Theory]
    [OnStore(StoreKind.Sqlite, nameof(Pages))]
    [OnStore(StoreKind.Redis, nameof(Pages))]
    public async Task APageHoldsTheSamePlacesAsTheWholeListReadFromTheTop(StoreKind kind, int firstPlace, int count)
    {
        using var under = await FilledAsync(kind);
        var store = under.Store;
        var whole = (await store.AroundAsync(RankingBoard.WeeklyDuel, 3, null, 3000)).Rows;

        var page = await store.PageAsync(RankingBoard.WeeklyDuel, 3, firstPlace, count);

        Assert.Equal(3000, page.TotalCount);
        var expected = whole.Skip(firstPlace - 1).Take(count).ToList();
        Assert.Equal(expected.Select(r => (r.PlayerId, r.Ranking, r.Value)), page.Rows.Select(r => (r.PlayerId, r.Ranking, r.Value)));
    }

    [Fact]
    public async Task AStoreThatCannotSeekPagesFromTheTop()
    {
        using var under = await FilledAsync(StoreKind.Sqlite);
        var sqlite = under.Store;
        // The variable has the interface type because default interface methods cannot be called
        // through the class.
        IRankingStore plain = new TopOnly(sqlite);
        Assert.Equal((await sqlite.PageAsync(RankingBoard.WeeklyDuel, 3, 101, 50)).Rows, (await plain.PageAsync(RankingBoard.WeeklyDuel, 3, 101, 50)).Rows);
        Assert.Empty(await plain.SearchNamesAsync("Name1", 10));
    }

    /// <summary>
    /// Prefix, limit and the names expected, in name order. "name12" matches 111 players, of whom
    /// the limit keeps the first ten. % and _ are wildcards in an SQL LIKE but must count as plain
    /// characters here, and an empty prefix finds nobody instead of everybody.
    /// </summary>
    public static IEnumerable<object[]> Names =>
    [
        ["name12", 10, "Name12,Name120,Name1200,Name1201,Name1202,Name1203,Name1204,Name1205,Name1206,Name1207"],
        ["NAME2999", 10, "Name2999"],
        ["%", 10, ""],
        ["Name_", 10, ""],
        ["", 10, ""],
    ];

    [Theory]
    [OnStore(StoreKind.Sqlite, nameof(Names))]
    [OnStore(StoreKind.Redis, nameof(Names))]
    public async Task NamesAreFoundByTheirBeginningIgnoringCase(StoreKind kind, string prefix, int limit, string expected)
    {
        using var under = await FilledAsync(kind);
        var store = under.Store;
        Assert.Equal(expected, string.Join(',', (await store.SearchNamesAsync(prefix, limit)).Select(p => p.Name)));
    }

    /// <summary>A store with only the interface's own paging and search.</summary>
    private sealed class TopOnly(IRankingStore inner) : IRankingStore
    {
        /// <summary>
        /// PageAsync and SearchNamesAsync must stay out of this list of forwards, or the test would
        /// reach the inner store's versions and not the defaults.
        /// </summary>
        public ValueTask SavePlayerAsync(PlayerProfile player) => inner.SavePlayerAsync(player);
        public ValueTask<PlayerProfile?> FindPlayerAsync(string playerId) => inner.FindPlayerAsync(playerId);
        public ValueTask<bool> SubmitBestAsync(RankingBoard board, long period, string playerId, long value, DateTimeOffset at) => inner.SubmitBestAsync(board, period, playerId, value, at);
        public ValueTask AddToCountAsync(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at) => inner.AddToCountAsync(board, period, playerId, amount, at);
        public ValueTask<RankingRow?> FindAsync(RankingBoard board, long period, string playerId) => inner.FindAsync(board, period, playerId);
        public ValueTask<RankingWindow> AroundAsync(RankingBoard board, long period, string? playerId, int count) => inner.AroundAsync(board, period, playerId, count);
        public ValueTask<bool> TryClaimRewardAsync(string playerId, RankingBoard board, long period, string reward) => inner.TryClaimRewardAsync(playerId, board, period, reward);
        /// <summary>
        /// The inner store belongs to the StoreUnderTest that created it, which disposes it.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
