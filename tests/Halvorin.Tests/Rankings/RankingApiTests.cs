/*
 * Runs the ranking API over real SQLite files: sign-in secrets, score uploads, the leaderboards,
 * and the rewards paid when a day or week closes. Each test builds its own RankingFixture, so no
 * state passes between tests. A player has to sign in before uploading, because the API wants the
 * secret issued then. Time moves only when a test sets the fixture's clock, which is how the 07:00
 * UTC resets are crossed. The two helpers fail on a status other than 200, so refusals are checked
 * on the API directly.
 */
using System.Text.Json;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Server.Rankings;

namespace Halvorin.Tests.Rankings;

public sealed class RankingApiTests
{
    /// <summary>
    /// A null user asks for the list without a player to place the window around.
    /// </summary>
    private static async Task<LeaderboardData[]> ListAsync(RankingFixture f, RankingBoard board, string? user)
    {
        var reply = await f.Api.ListAsync(board, user);
        Assert.Equal(200, reply.Status);
        return JsonSerializer.Deserialize<LeaderboardData[]>(reply.Body)!;
    }

    /// <summary>
    /// The serializer skips public fields unless IncludeFields is set. The call is no plain read:
    /// it hands out a pending reward and marks it paid, so a second call for the same player can
    /// answer differently.
    /// </summary>
    private static async Task<PlayerData> StartupAsync(RankingFixture f, string user, string secret)
    {
        var reply = await f.Api.PlayerDataAsync(user, secret, "duel.example");
        Assert.Equal(200, reply.Status);
        return JsonSerializer.Deserialize<PlayerData>(reply.Body, new JsonSerializerOptions { IncludeFields = true })!;
    }

    /// <summary>
    /// Seeded players are in the ranking store but have no account in the player store. Both ways
    /// in must answer 403, and neither may create that account or change the listed name.
    /// </summary>
    [Fact]
    public async Task A_seeded_player_cannot_be_signed_into_so_nobody_takes_over_its_place()
    {
        using var f = new RankingFixture();
        RankingSeeder.Seed(f.Store, 5, f.Clock.GetUtcNow(), loadouts: []);
        string seeded = RankingSeeder.IdPrefix + "3";

        Assert.Equal(403, (await f.Api.AuthenticateAsync(seeded, "Mallory", null)).Status);
        Assert.Equal(403, (await f.Api.ScoreAsync(seeded, "", "100", "60", "Mallory", null, null)).Status);
        Assert.Null(f.Players.Find(seeded));
        Assert.NotEqual("Mallory", f.Store.FindPlayer(seeded)!.Name);
    }

    [Fact]
    public async Task Uploads_and_startup_data_need_the_secret_issued_at_the_first_sign_in()
    {
        using var f = new RankingFixture();
        string secret = await f.SignInAsync("alice");

        Assert.Equal(403, (await f.UploadAsync("alice", "", 100)).Status);
        Assert.Equal(403, (await f.UploadAsync("alice", "not-it", 100)).Status);
        Assert.Equal(403, (await f.Api.PlayerDataAsync("alice", null, "h")).Status);
        Assert.Equal(403, (await f.Api.DuelWinAsync("alice", "not-it", null, null, null)).Status);
        // Someone else cannot take over a known id by signing in again without its secret.
        Assert.Equal(403, (await f.Api.AuthenticateAsync("alice", "Mallory", null)).Status);
        Assert.Equal(200, (await f.Api.AuthenticateAsync("alice", "Alice", secret)).Status);
        // The refused uploads carried a score too, so the empty list shows that nothing of them
        // was stored.
        Assert.Empty(await ListAsync(f, RankingBoard.DailySurvival, "alice"));

        Assert.Equal(200, (await f.UploadAsync("alice", secret, 100)).Status);
        var entry = Assert.Single(await ListAsync(f, RankingBoard.DailySurvival, "alice"));
        Assert.Equal(("alice", "100", "1;a;b;c;d;e", 1, 1), (entry.playerId, entry.dailyHighScore, entry.itemsList, entry.ranking, entry.totalCount));
        Assert.Equal("duel.example", (await StartupAsync(f, "alice", secret)).duelIp);
        Assert.Equal(100, (await StartupAsync(f, "alice", secret)).dailyHighScore);
    }

    /// <summary>
    /// The limit is 10,000 points plus 1,000 for each second, inclusive: 60 seconds allow 10,000 +
    /// 60 * 1,000 = 70,000, and one point more is refused. The last row fails on its length alone,
    /// as 90,000 seconds exceed the 86,400 of a day.
    /// </summary>
    [Theory]
    [InlineData(10_000, 0, 200)] // the grace of the first wave
    [InlineData(10_001, 0, 403)]
    [InlineData(70_000, 60, 200)] // 1,000 points a second
    [InlineData(70_001, 60, 403)]
    [InlineData(-1, 60, 403)]
    [InlineData(5, -1, 403)]
    [InlineData(5, 90_000, 403)] // a run longer than a day
    public async Task Scores_above_what_a_run_of_that_length_can_make_are_refused(long score, double seconds, int status)
    {
        using var f = new RankingFixture();
        string secret = await f.SignInAsync("bob");
        Assert.Equal(status, (await f.UploadAsync("bob", secret, score, seconds)).Status);
        Assert.Equal(status == 200 ? 1 : 0, (await ListAsync(f, RankingBoard.DailySurvival, "bob")).Length);
    }

    /// <summary>
    /// Bad ids and bad numbers answer 400, unlike the 403 for a wrong secret or an impossible
    /// score. 1e400 is written like a number but lies beyond the range of a double. The rows for
    /// bob carry his valid secret, so only the score is wrong.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("", "1")]
    [InlineData("a b", "1")]
    [InlineData("x';DROP TABLE entries;--", "1")]
    [InlineData("bob", "lots")]
    [InlineData("bob", "1e400")]
    public async Task Malformed_uploads_are_turned_away_and_keep_nothing(string? user, string score)
    {
        using var f = new RankingFixture();
        string secret = await f.SignInAsync("bob");
        Assert.Equal(400, (await f.Api.ScoreAsync(user, secret, score, "60", null, null, null)).Status);
        Assert.Empty(await ListAsync(f, RankingBoard.OverallSurvival, null));
    }

    [Fact]
    public async Task Several_players_see_the_four_lists_around_themselves()
    {
        using var f = new RankingFixture();
        var secrets = new Dictionary<string, string>();
        // Scores fall in steps of 10 from 5,000 for p0 to 3,810 for p119, so player pN holds place
        // N + 1.
        for (int i = 0; i < 120; i++)
        {
            secrets["p" + i] = await f.SignInAsync("p" + i);
            await f.UploadAsync("p" + i, secrets["p" + i], 5000 - i * 10);
            f.Clock.Now += TimeSpan.FromSeconds(1);
        }
        // p5 beats p6, p7 beats p5, and p8 and p7 draw, so p5 and p7 have one win and p6 and p8
        // none. The clock stands still meanwhile, so time cannot separate equal counts.
        await f.Api.DuelFinishedAsync("p5", 30, "p6", 20);
        await f.Api.DuelFinishedAsync("p5", 30, "p7", 40);
        await f.Api.DuelFinishedAsync("p8", 10, "p7", 10);

        var daily = await ListAsync(f, RankingBoard.DailySurvival, "p100");
        // p100 is at place 101 of 120, too near the end for 49 rows below it, so the 99 rows shift
        // up and cover places 22 to 120.
        Assert.Equal(99, daily.Length);
        Assert.Equal(101, daily.Single(e => e.playerId == "p100").ranking);
        Assert.All(daily, e => Assert.Equal(120, e.totalCount));
        Assert.Equal((await ListAsync(f, RankingBoard.OverallSurvival, "p100")).Select(e => e.playerId), daily.Select(e => e.playerId));

        var weekly = await ListAsync(f, RankingBoard.WeeklyDuel, "p8");
        Assert.Equal(["p5", "p7", "p6", "p8"], weekly.Select(e => e.playerId));
        // On a duel list dailyHighScore carries the wins. A draw is a win for neither side, yet it
        // puts p8 on the list with 0.
        Assert.Equal(["1", "1", "0", "0"], weekly.Select(e => e.dailyHighScore));
        Assert.All(weekly, e => Assert.Equal(1, e.playedDuelThisWeek));
        Assert.Equal(4, (await ListAsync(f, RankingBoard.OverallDuel, null)).Length);
    }

    [Fact]
    public async Task The_daily_list_starts_empty_at_seven_and_the_closed_day_pays_its_reward_once_also_after_a_restart()
    {
        // Half an hour before the daily reset, so the uploads land in the day about to close.
        using var f = new RankingFixture(new DateTimeOffset(2026, 12, 30, 6, 30, 0, TimeSpan.Zero));
        var secrets = new Dictionary<string, string>();
        for (int i = 0; i < 100; i++)
            secrets["p" + i] = await f.SignInAsync("p" + i);
        for (int i = 0; i < 100; i++)
            await f.UploadAsync("p" + i, secrets["p" + i], 9000 - i * 10);
        Assert.Equal("", (await StartupAsync(f, "p0", secrets["p0"])).dailyReward);

        f.Clock.Now = new DateTimeOffset(2026, 12, 30, 7, 0, 1, TimeSpan.Zero);
        Assert.Empty(await ListAsync(f, RankingBoard.DailySurvival, "p0"));
        Assert.Equal(100, (await ListAsync(f, RankingBoard.OverallSurvival, "p0"))[0].totalCount);
        // Reads p1 because a startup call can pay out a pending reward, and p0's must still be
        // unpaid further down.
        Assert.Equal(0, (await StartupAsync(f, "p1", secrets["p1"])).dailyHighScore);

        // A new upload goes to the new day; the closed one is left as it was.
        await f.UploadAsync("p99", secrets["p99"], 9999);
        // Had the 9,999 gone to the closed day, p99 would have passed p0's 9,000 and pushed p0 to
        // place 2 and p59 to place 61.
        Assert.Equal(["p99"], (await ListAsync(f, RankingBoard.DailySurvival, "p0")).Select(e => e.playerId));

        // Place 1 of 100 is the top 1 %, place 60 the top 60 %, place 90 earns nothing.
        Assert.Equal(ChallengeRewards.DailyRewards[0], (await StartupAsync(f, "p0", secrets["p0"])).dailyReward);
        Assert.Equal("", (await StartupAsync(f, "p0", secrets["p0"])).dailyReward);
        // Reopening the files drops what was held in memory, so the empty reward afterwards shows
        // that the claim was stored.
        f.Restart();
        Assert.Equal("", (await StartupAsync(f, "p0", secrets["p0"])).dailyReward);
        Assert.Equal(ChallengeRewards.DailyRewards[5], (await StartupAsync(f, "p59", secrets["p59"])).dailyReward);
        Assert.Equal("", (await StartupAsync(f, "p89", secrets["p89"])).dailyReward);
        Assert.Equal("", (await StartupAsync(f, "p0", secrets["p0"])).weeklyReward);
    }

    [Fact]
    public async Task A_player_away_for_days_is_still_paid_each_closed_day_once()
    {
        using var f = new RankingFixture(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero));
        string a = await f.SignInAsync("a"), b = await f.SignInAsync("b");
        // On the first day a leads with 500 to 400, on the second b leads with 900 to 100, so each
        // is first once and second once.
        await f.UploadAsync("a", a, 500);
        await f.UploadAsync("b", b, 400);
        f.Clock.Now = f.Clock.Now.AddDays(1);
        await f.UploadAsync("b", b, 900);
        await f.UploadAsync("a", a, 100);

        // Back three days later, both are paid the day they led (place 1 of 2, 50 %) once; place 2 of 2 earns
        // nothing. Each start hands out one reward, the oldest first.
        f.Clock.Now = f.Clock.Now.AddDays(3);
        Assert.Equal(ChallengeRewards.DailyRewards[4], (await StartupAsync(f, "a", a)).dailyReward);
        Assert.Equal("", (await StartupAsync(f, "a", a)).dailyReward);
        Assert.Equal(ChallengeRewards.DailyRewards[4], (await StartupAsync(f, "b", b)).dailyReward);
        Assert.Equal("", (await StartupAsync(f, "b", b)).dailyReward);

        // Past the lookback a closed day is no longer paid.
        using var late = new RankingFixture(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
        string c = await late.SignInAsync("c");
        await late.UploadAsync("c", c, 500);
        late.Clock.Now = late.Clock.Now.AddDays(RankingApi.DailyRewardLookback + 1);
        Assert.Equal("", (await StartupAsync(late, "c", c)).dailyReward);
    }

    [Fact]
    public async Task The_week_closes_on_sunday_at_seven_and_pays_its_duel_reward_once()
    {
        using var f = new RankingFixture(new DateTimeOffset(2026, 12, 26, 20, 0, 0, TimeSpan.Zero)); // a Saturday
        string a = await f.SignInAsync("a"), b = await f.SignInAsync("b");
        await f.Api.DuelFinishedAsync("a", 50, "b", 10);

        f.Clock.Now = new DateTimeOffset(2026, 12, 27, 6, 59, 0, TimeSpan.Zero);
        Assert.Equal("", (await StartupAsync(f, "a", a)).weeklyReward);
        Assert.Equal(2, (await ListAsync(f, RankingBoard.WeeklyDuel, "a")).Length);

        // The reset instant itself already belongs to the new week.
        f.Clock.Now = new DateTimeOffset(2026, 12, 27, 7, 0, 0, TimeSpan.Zero);
        Assert.Empty(await ListAsync(f, RankingBoard.WeeklyDuel, "a"));
        // Place 1 of 2 is 50 %: tier 4; place 2 of 2 is 100 %: nothing.
        Assert.Equal(ChallengeRewards.WeeklyRewards[4], (await StartupAsync(f, "a", a)).weeklyReward);
        Assert.Equal("", (await StartupAsync(f, "a", a)).weeklyReward);
        Assert.Equal("", (await StartupAsync(f, "b", b)).weeklyReward);
    }

    [Fact]
    public async Task Ratings_come_from_the_room_services_store_and_not_from_the_client()
    {
        using var f = new RankingFixture();
        string a = await f.SignInAsync("a"), b = await f.SignInAsync("b");
        Assert.Equal(1000, (await StartupAsync(f, "a", a)).rating);
        Assert.True(f.Players.RecordDuel(new Halvorin.Server.Players.DuelOutcome("room-1", "a", "b", 30, 10), (30, 5), (20, 5)));
        // This puts both players on the duel lists. It is given scores but no ratings, so the 1600
        // and 1200 below can only come from the outcome recorded in the player store.
        await f.Api.DuelFinishedAsync("a", 30, "b", 10);

        Assert.Equal(1600, (await StartupAsync(f, "a", a)).rating);
        Assert.Equal([("a", "1600"), ("b", "1200")], (await ListAsync(f, RankingBoard.WeeklyDuel, "b")).Select(e => (e.playerId, e.rating)));
        await f.UploadAsync("b", b, 50);
        Assert.Equal("1200", (await ListAsync(f, RankingBoard.DailySurvival, "b")).Single().rating);
    }
}
