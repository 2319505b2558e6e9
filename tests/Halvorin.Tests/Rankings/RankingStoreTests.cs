/*
 * Checks the rules a ranking store must keep, on SQLite and on Redis: places and windows, ties,
 * counts and rewards claimed once. Each test fills a fresh store through the interface and reads
 * it back with AroundAsync or FindAsync. Lists are kept apart by board and period, so the numbers
 * passed as period are arbitrary but must match between writing and reading. The last test is
 * about SQLite alone, as it alters the database file between two openings.
 */
using Halvorin.Server.Rankings;
using Halvorin.Tests.Systems;

namespace Halvorin.Tests.Rankings;

public sealed class RankingStoreTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 30, 8, 0, 0, TimeSpan.Zero);

    /// <summary>Players p0..p(n-1) where p0 has the best score.</summary>
    private static async Task FillAsync(IRankingStore store, int n)
    {
        // Each player scores 10 less than the one before, so there are no ties and player pN holds
        // place N + 1.
        for (int i = 0; i < n; i++)
        {
            await store.SavePlayerAsync(new PlayerProfile("p" + i, "Name" + i, "1;w;h;b;c;s", i % 7, 1000 + i));
            await store.SubmitBestAsync(RankingBoard.DailySurvival, 5, "p" + i, 10_000 - i * 10, T0.AddSeconds(i));
        }
    }

    // players, whose window, expected rows, first place shown
    public static IEnumerable<object[]> Windows =>
    [
        [300, 150, 99, 102], // in the middle: 49 above, 49 below
        [300, 0, 99, 1], // the best: the window starts at the top
        [300, 2, 99, 1],
        [300, 299, 99, 202], // the last: the window ends with the player
        [300, 280, 99, 202],
        [40, 20, 40, 1], // a short list is shown whole
    ];

    /// <summary>
    /// The window aims at 49 places on each side and is shifted, not shortened, at the ends of the
    /// list. p150 is at place 151, so it starts at 151 - 49 = 102. p280 is at place 281 and would
    /// start at 232 and run to 330, past the 300 players, so it is pulled back to 202. Only a list
    /// shorter than 99 gives fewer rows.
    /// </summary>
    [Theory]
    [OnStore(StoreKind.Sqlite, nameof(Windows))]
    [OnStore(StoreKind.Redis, nameof(Windows))]
    public async Task The_window_around_a_player_holds_99_consecutive_places_with_the_player_in_it(StoreKind kind, int n, int who, int rows, int firstPlace)
    {
        using var under = new StoreUnderTest(kind);
        var store = under.Store;
        await FillAsync(store, n);

        var window = await store.AroundAsync(RankingBoard.DailySurvival, 5, "p" + who, 99);

        Assert.Equal(n, window.TotalCount);
        Assert.Equal(rows, window.Rows.Count);
        Assert.Equal(firstPlace, window.Rows[0].Ranking);
        Assert.Equal(Enumerable.Range(firstPlace, rows), window.Rows.Select(r => r.Ranking));
        // Places follow the scores: p0 is first, so place k holds p(k-1).
        Assert.All(window.Rows, r => Assert.Equal("p" + (r.Ranking - 1), r.PlayerId));
        Assert.Equal(who + 1, window.Rows.Single(r => r.PlayerId == "p" + who).Ranking);
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Redis)]
    public async Task A_player_not_in_the_list_sees_its_top_and_another_period_is_a_separate_list(StoreKind kind)
    {
        using var under = new StoreUnderTest(kind);
        var store = under.Store;
        await FillAsync(store, 150);

        var top = await store.AroundAsync(RankingBoard.DailySurvival, 5, "stranger", 99);
        Assert.Equal(Enumerable.Range(1, 99), top.Rows.Select(r => r.Ranking));
        Assert.Equal("p0", top.Rows[0].PlayerId);
        // The list was filled for period 5 of the daily board, so neither another period nor
        // another board may show p3.
        Assert.Empty((await store.AroundAsync(RankingBoard.DailySurvival, 6, "p3", 99)).Rows);
        Assert.Empty((await store.AroundAsync(RankingBoard.OverallSurvival, 0, "p3", 99)).Rows);
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Redis)]
    public async Task Ties_go_to_whoever_reached_the_value_first_and_a_lower_score_changes_nothing(StoreKind kind)
    {
        using var under = new StoreUnderTest(kind);
        var store = under.Store;
        // The later time is submitted first, so an order by insertion would put "late" ahead and
        // fail.
        await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "late", 500, T0.AddMinutes(5));
        await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "early", 500, T0);
        await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "low", 100, T0);

        Assert.False(await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "early", 400, T0.AddMinutes(9)));
        // Repeating the same score must keep the first time as well: if it moved to nine minutes,
        // "early" would fall behind "late", who got there after five.
        Assert.False(await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "early", 500, T0.AddMinutes(9)));
        var rows = (await store.AroundAsync(RankingBoard.DailySurvival, 1, "late", 99)).Rows;
        Assert.Equal(["early", "late", "low"], rows.Select(r => r.PlayerId));
        Assert.Equal(500, rows[0].Value);

        // Beating the others moves a player up, and the counts behind the places follow.
        Assert.True(await store.SubmitBestAsync(RankingBoard.DailySurvival, 1, "low", 900, T0.AddMinutes(10)));
        Assert.Equal(1, (await store.FindAsync(RankingBoard.DailySurvival, 1, "low"))!.Ranking);
        Assert.Equal(3, (await store.FindAsync(RankingBoard.DailySurvival, 1, "late"))!.Ranking);
        // A count of 0 asks for no rows, only the total, which counts players and not submissions.
        Assert.Equal(3, (await store.AroundAsync(RankingBoard.DailySurvival, 1, null, 0)).TotalCount);
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Redis)]
    public async Task Counts_add_up_and_a_zero_marks_the_period_as_played(StoreKind kind)
    {
        using var under = new StoreUnderTest(kind);
        var store = under.Store;
        await store.AddToCountAsync(RankingBoard.WeeklyDuel, 3, "a", 1, T0);
        // An amount of zero is accepted and leaves b able to count on from there: 0 + 1 = 1,
        // against 1 + 1 = 2 for a.
        await store.AddToCountAsync(RankingBoard.WeeklyDuel, 3, "b", 0, T0);
        await store.AddToCountAsync(RankingBoard.WeeklyDuel, 3, "a", 1, T0.AddMinutes(1));
        await store.AddToCountAsync(RankingBoard.WeeklyDuel, 3, "b", 1, T0.AddMinutes(2));

        var rows = (await store.AroundAsync(RankingBoard.WeeklyDuel, 3, "b", 99)).Rows;
        Assert.Equal([("a", 2L), ("b", 1L)], rows.Select(r => (r.PlayerId, r.Value)));
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Redis)]
    public async Task A_reward_is_claimed_once_even_after_the_store_is_opened_again(StoreKind kind)
    {
        using var under = new StoreUnderTest(kind);
        var store = under.Store;
        // A claim is identified by player, board and period. The same three are refused a second
        // time, while another period or another player can still claim the same reward. The
        // refusal after Reopen shows that claims outlive the store object.
        Assert.True(await store.TryClaimRewardAsync("a", RankingBoard.DailySurvival, 9, "1;30"));
        Assert.False(await store.TryClaimRewardAsync("a", RankingBoard.DailySurvival, 9, "1;30"));
        Assert.True(await store.TryClaimRewardAsync("a", RankingBoard.DailySurvival, 10, "1;30"));
        Assert.True(await store.TryClaimRewardAsync("b", RankingBoard.DailySurvival, 9, "1;30"));
        var reopened = under.Reopen();
        Assert.False(await reopened.TryClaimRewardAsync("a", RankingBoard.DailySurvival, 9, "1;30"));
    }

    [Fact]
    public async Task Places_stay_right_across_the_blocks_of_values_as_players_move_between_them_and_after_an_old_file_is_opened()
    {
        // Declared first and so disposed last, after the stores have closed their files in it.
        using var folder = new TempFolder();
        // Several values sit just below, on and just above 1,024 and 2,048, where a block boundary
        // could miscount by one. They are distinct and ascending, so p10 with 3,000,000 is first
        // and p0 is eleventh.
        long[] values = [0, 1, 1023, 1024, 1025, 2047, 2048, 2049, 5000, 100_000, 3_000_000];
        using (IRankingStore store = SqliteRankingStore.Open(folder.File("r.db")))
        {
            // Starting at half the value makes the second round move players upwards, for example
            // from 1,024 to 2,048, so counts must leave the old block and enter the new one. p0
            // stays at 0, which is no improvement.
            for (int i = 0; i < values.Length; i++)
                await store.SubmitBestAsync(RankingBoard.OverallSurvival, 0, "p" + i, values[i] / 2, T0.AddSeconds(i));
            for (int i = 0; i < values.Length; i++)
                await store.SubmitBestAsync(RankingBoard.OverallSurvival, 0, "p" + i, values[i], T0.AddSeconds(100 + i));
            await AssertPlacesAsync(store);
        }
        // A file written before the blocks were kept has only the per-value counts.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + folder.File("r.db") + ";Pooling=False"))
        {
            // The store is closed by now, and with pooling off this connection also lets go of the
            // file when disposed, before the store opens it again.
            raw.Open();
            using var wipe = raw.CreateCommand();
            wipe.CommandText = "DELETE FROM value_buckets";
            wipe.ExecuteNonQuery();
        }
        using IRankingStore reopened = SqliteRankingStore.Open(folder.File("r.db"));
        // With the block counts deleted, the same places and total must still come out after
        // opening the file.
        await AssertPlacesAsync(reopened);

        async Task AssertPlacesAsync(IRankingStore store)
        {
            // Values ascend with the index, so with 11 players p0 is expected at place 11 and p10
            // at place 1.
            for (int i = 0; i < values.Length; i++)
                Assert.Equal(values.Length - i, (await store.FindAsync(RankingBoard.OverallSurvival, 0, "p" + i))!.Ranking);
            Assert.Equal(values.Length, (await store.AroundAsync(RankingBoard.OverallSurvival, 0, null, 0)).TotalCount);
        }
    }
}
