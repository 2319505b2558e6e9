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
    private static StoreUnderTest Filled(StoreKind kind)
    {
        var under = new StoreUnderTest(kind);
        var rows = Enumerable.Range(0, 3000).Select(i => (new PlayerProfile("p" + i, "Name" + i, "", 0, 1000),
            (long)(i % 7 == 0 ? 5000 - i : i % 13), T0.AddSeconds(-i % 97))).ToList();
        under.Bulk(RankingBoard.WeeklyDuel, 3, rows);
        return under;
    }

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
    public void APageHoldsTheSamePlacesAsTheWholeListReadFromTheTop(StoreKind kind, int firstPlace, int count)
    {
        using var under = Filled(kind);
        var store = under.Store;
        var whole = store.Around(RankingBoard.WeeklyDuel, 3, null, 3000).Rows;

        var page = store.Page(RankingBoard.WeeklyDuel, 3, firstPlace, count);

        Assert.Equal(3000, page.TotalCount);
        var expected = whole.Skip(firstPlace - 1).Take(count).ToList();
        Assert.Equal(expected.Select(r => (r.PlayerId, r.Ranking, r.Value)), page.Rows.Select(r => (r.PlayerId, r.Ranking, r.Value)));
    }

    [Fact]
    public void AStoreThatCannotSeekPagesFromTheTop()
    {
        using var under = Filled(StoreKind.Sqlite);
        var sqlite = under.Store;
        IRankingStore plain = new TopOnly(sqlite);
        Assert.Equal(sqlite.Page(RankingBoard.WeeklyDuel, 3, 101, 50).Rows, plain.Page(RankingBoard.WeeklyDuel, 3, 101, 50).Rows);
        Assert.Empty(plain.SearchNames("Name1", 10));
    }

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
    public void NamesAreFoundByTheirBeginningIgnoringCase(StoreKind kind, string prefix, int limit, string expected)
    {
        using var under = Filled(kind);
        var store = under.Store;
        Assert.Equal(expected, string.Join(',', store.SearchNames(prefix, limit).Select(p => p.Name)));
    }

    /// <summary>A store with only the interface's own paging and search.</summary>
    private sealed class TopOnly(IRankingStore inner) : IRankingStore
    {
        public void SavePlayer(PlayerProfile player) => inner.SavePlayer(player);
        public PlayerProfile? FindPlayer(string playerId) => inner.FindPlayer(playerId);
        public bool SubmitBest(RankingBoard board, long period, string playerId, long value, DateTimeOffset at) => inner.SubmitBest(board, period, playerId, value, at);
        public void AddToCount(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at) => inner.AddToCount(board, period, playerId, amount, at);
        public RankingRow? Find(RankingBoard board, long period, string playerId) => inner.Find(board, period, playerId);
        public RankingWindow Around(RankingBoard board, long period, string? playerId, int count) => inner.Around(board, period, playerId, count);
        public bool TryClaimReward(string playerId, RankingBoard board, long period, string reward) => inner.TryClaimReward(playerId, board, period, reward);
        public void Dispose()
        {
        }
    }
}
