/*
 * Tests the rankings screen by loading its scene in a test game and answering its HTTP requests by
 * hand. The constructor registers the fake HTTP client and the server address and sets the
 * player's id before it loads the scene, so the daily list's request already waits as
 * http.Requests[0] when a test begins. A test completes a request's Reply, usually with JSON from
 * Entries, steps two frames so that the panel takes it in, and then reads the panel's fields. A
 * toggle adds one more request, so the indexes into http.Requests follow the order of the toggles
 * in the test.
 */
using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Rankings;

/// <summary>
/// xUnit builds a new instance for each test case, so the game, the request list and the panel
/// start afresh and request indexes count from zero again.
/// </summary>
public sealed class RankingsScreenTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly FakeHttp http = new();

    public RankingsScreenTests()
    {
        // The fake client and the address have to be in the world before the scene loads, because
        // the panel sends its first request within the two frames stepped below.
        game.Host.World.Set<IHttpGet>(http);
        game.Host.World.Set(new RankingServer("http://rank.test"));
        SetupManager.UpdateSocialId("me");
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Rankings);
        game.Host.StepFrames(2);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looks the panel up again on each access, so it is valid only while the rankings scene is
    /// loaded; tests keep the result in a local.
    /// </summary>
    private LeaderboardsPanel Panel => game.Host.World.Find<LeaderboardsPanel>()!;

    /// <summary>
    /// Builds a reply of count entries with falling values: entry i has rating 1500 - i and daily
    /// score 9000 - i. Only the entry at ownAt gets the id "me" and a ranking; the others carry
    /// ranking 0. The default ownAt of -1 matches no index, which gives a list without the player.
    /// The total and the played flag are repeated on all entries.
    /// </summary>
    private static string Entries(int count, int ownAt = -1, int ownRanking = 0, int total = 1000, int played = 1) =>
        JsonSerializer.Serialize(Enumerable.Range(0, count).Select(i => new LeaderboardData
        {
            playerId = i == ownAt ? "me" : "other" + i,
            playerName = "Name" + i,
            rating = (1500 - i).ToString(CultureInfo.InvariantCulture),
            dailyHighScore = (9000 - i).ToString(CultureInfo.InvariantCulture),
            itemsList = "2;shortSword;strawHat;cordBracelet;crimsonRag;warPaint",
            multiplier = "4",
            ranking = i == ownAt ? ownRanking : 0,
            totalCount = total,
            playedDuelThisWeek = played,
        }));

    /// <summary>
    /// From the daily list, ToggleType goes to the weekly duels and ToggleType2 from there to the
    /// overall duels. No reply is given, so titles and reset times must change with the toggle
    /// itself and not with the data.
    /// </summary>
    [Fact]
    public void The_screen_asks_for_the_daily_list_around_the_player_and_waits_with_its_indicator()
    {
        var panel = Panel;
        Assert.Equal(99, panel.leaderboardItems.Length);
        Assert.Contains(http.Requests, r => r.Url == "http://rank.test" + PhpFileList.DailyPath + "?user=me");
        Assert.True(panel.loadingObject!.ActiveSelf);
        Assert.Equal("Daily Survival", panel.titleText!.Text);
        Assert.Equal("Resets every day at\n07:00 UTC", panel.textTimeLeft!.Text);

        panel.ToggleType();
        Assert.Equal("Weekly Duel", panel.titleText.Text);
        Assert.Equal("Resets every week on\nSunday 07:00 UTC", panel.textTimeLeft.Text);
        panel.ToggleType2();
        Assert.Equal("Overall Duel", panel.titleText.Text);
        Assert.Equal("", panel.textTimeLeft.Text);
        Assert.False(panel.rewardButton!.ActiveSelf);
        // AbsolutePath drops the query, so this compares only the order of the lists asked for:
        // one request at loading and one per toggle.
        Assert.Equal(
            [PhpFileList.DailyPath, PhpFileList.WeeklyPath, PhpFileList.DuelOverallPath],
            http.Requests.Select(r => new Uri(r.Url).AbsolutePath));
    }

    [Fact]
    public void A_silent_service_leaves_the_screen_waiting_and_the_indicator_hides_itself_after_ten_seconds()
    {
        var panel = Panel;
        // 9.5 seconds plus the constructor's two frames stay under ten, and one more second passes
        // it, so the limit is bracketed without depending on an exact frame.
        game.Host.Run(9.5f);
        Assert.True(panel.loadingObject!.ActiveSelf);
        Assert.All(panel.leaderboardItems, i => Assert.False(i.GameObject.ActiveSelf));
        game.Host.Run(1f);
        Assert.False(panel.loadingObject.ActiveSelf);
        // The screen still works: the back button leaves it.
        panel.BackButtonPresssed();
        // Leaving is not immediate; the run gives the scene change time to finish.
        game.Host.Run(2f);
        Assert.Equal(SceneIndex.MainMenu, SceneManager.ActiveSceneIndex);
    }

    /// <summary>
    /// Places come from the player's entry alone, since the others carry ranking 0. With place 57
    /// at index 7 the first entry is 57 - 7 = 50 and the last is 50 + 98 = 148.
    /// </summary>
    [Fact]
    public void Places_are_numbered_from_the_own_entry_and_the_grid_scrolls_to_its_row()
    {
        var panel = Panel;
        // The grid's resting position, read before the reply so that the scroll below is measured
        // from it.
        float yRef = panel.yRef;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(99, ownAt: 7, ownRanking: 57)));
        game.Host.StepFrames(2);

        Assert.Equal(CurrencyTools.Ordinal(50), panel.leaderboardItems[0].score!.Text);
        Assert.Equal(CurrencyTools.Ordinal(57), panel.leaderboardItems[7].score!.Text);
        Assert.Equal(CurrencyTools.Ordinal(148), panel.leaderboardItems[98].score!.Text);
        // The label names run crosswise: score shows the place, while rank shows the value, here
        // the daily score 9000 - 7 = 8993.
        Assert.Equal("8993", panel.leaderboardItems[7].rank!.Text);
        Assert.Equal(("Name7", "4", "1493"), (panel.leaderboardItems[7].nameText!.Text, panel.leaderboardItems[7].multiplier!.Text,
            panel.leaderboardItems[7].duelRanking!.Text));
        Assert.Same(panel.leaderboardItems[7].GameObject, panel.playerItem);
        Assert.Equal(268 + yRef, panel.GridY);
        Assert.False(panel.loadingObject!.ActiveSelf);
        // 57 of 1000 is 6 %: the third daily tier.
        Assert.Equal((6, 2), (panel.dailyRewards!.percentage, panel.dailyRewards.index));
        Assert.Equal("You are in the top 6%", panel.dailyRewards.yourPercantageText!.Text);

        // The rotation starts from zero, so some time must pass before a wobble can be told from
        // an entry at rest, such as the neighbour at index 6.
        game.Host.Run(0.4f);
        var wobble = panel.playerItem!.Transform;
        Assert.InRange(wobble.LocalRotation, -5f, 5f);
        Assert.NotEqual(0f, wobble.LocalRotation);
        Assert.Equal(0f, panel.leaderboardItems[6].Transform.LocalRotation);
    }

    /// <summary>
    /// The cases are a part-filled list, an empty one, an exact fit and an overlong one, where 150
    /// entries meet 99 items and the last 51 are left out.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 0)]
    [InlineData(99, 99)]
    [InlineData(150, 99)]
    public void A_reply_fills_as_many_entries_as_it_has_up_to_99_and_hides_the_rest(int sent, int shown)
    {
        var panel = Panel;
        // The list before it had scrolled down to the player's row.
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(99, ownAt: 40, ownRanking: 400)));
        game.Host.StepFrames(2);
        // Proves that the first list really moved the grid; otherwise the check at the end, that
        // it is back at yRef, would pass without any reset.
        Assert.NotEqual(panel.yRef, panel.GridY);
        panel.ToggleType();
        http.Requests[1].Reply.SetResult(HttpGetResult.Success(Entries(sent)));
        game.Host.StepFrames(2);

        Assert.Equal(shown, panel.leaderboardItems.Count(i => i.GameObject.ActiveSelf));
        Assert.All(panel.leaderboardItems.Take(shown), i => Assert.True(i.GameObject.ActiveSelf));
        if (shown > 0)
            Assert.Equal("1st", panel.leaderboardItems[0].score!.Text); // not in the list: numbered from 1
        // Entries(sent) holds no "me", so the player's item from the first list has to be let go.
        Assert.Null(panel.playerItem);
        // The empty notice belongs to a reply with no entries and must stay hidden when even one
        // is shown.
        Assert.Equal(shown == 0, panel.emptyText!.ActiveSelf);
        Assert.Equal(panel.yRef, panel.GridY);
    }

    /// <summary>
    /// The bodies fail at different depths: no JSON at all, an object where an array is due, an
    /// array of numbers, and entries with a wrong field type (ranking is a number, dailyHighScore a
    /// string). The last, null, is valid JSON but yields no list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"playerId\":\"me\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("[{\"ranking\":\"first\"}]")]
    [InlineData("[{\"dailyHighScore\":12}]")]
    [InlineData("null")]
    public void A_reply_that_is_not_a_list_of_entries_is_dropped_with_one_log_line(string reply)
    {
        var panel = Panel;
        using var log = new LogCapture();
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(reply));
        game.Host.StepFrames(2);

        Assert.Single(log.Lines, l => l.StartsWith("Rankings: dropped", StringComparison.Ordinal));
        Assert.All(panel.leaderboardItems, i => Assert.False(i.GameObject.ActiveSelf));
        // A dropped reply leaves the indicator up as if nothing had come, unlike a failed request,
        // which takes it down at once.
        Assert.True(panel.loadingObject!.ActiveSelf);
    }

    /// <summary>
    /// The values aim at the arithmetic behind places and percentages. With the player at index 4,
    /// int.MinValue - 4 underflows, and int.MaxValue - 4 overflows again when counted up to entry
    /// 19. A total of 0 would divide by zero, and place 2,000,000 of 1 lies far above 100 %.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 1000)]
    [InlineData(int.MaxValue, 1000)]
    [InlineData(-5, -5)]
    [InlineData(3, 0)]
    [InlineData(2_000_000, 1)]
    public void Absurd_places_and_counts_show_without_a_crash(int ranking, int total)
    {
        var panel = Panel;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(20, ownAt: 4, ownRanking: ranking, total: total)));
        game.Host.StepFrames(2);

        Assert.Equal(20, panel.leaderboardItems.Count(i => i.GameObject.ActiveSelf));
        // The pattern allows digits and a suffix only, so a negative place with its minus sign
        // fails.
        Assert.All(panel.leaderboardItems.Take(20), i => Assert.Matches("^[0-9]+(st|nd|rd|th)$", i.score!.Text));
        Assert.InRange(panel.dailyRewards!.percentage, 0, 100);
    }

    /// <summary>
    /// Replies arrive in the reverse order of their requests. The lists differ in length, 3 against
    /// 40, so the count of visible entries tells which one the screen kept.
    /// </summary>
    [Fact]
    public void A_reply_to_an_earlier_toggle_does_not_replace_the_newer_list()
    {
        var panel = Panel;
        panel.ToggleType2();
        http.Requests[1].Reply.SetResult(HttpGetResult.Success(Entries(3)));
        game.Host.StepFrames(2);
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(40)));
        game.Host.StepFrames(2);
        Assert.Equal(3, panel.leaderboardItems.Count(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_list_that_cannot_be_fetched_says_so_at_once_and_takes_down_only_another_lists_entries()
    {
        var panel = Panel;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(5, ownAt: 2, ownRanking: 40)));
        game.Host.StepFrames(2);

        // The same list asked for again (the toggle there and back) and refused: its entries stay.
        panel.ToggleType2();
        panel.ToggleType2();
        // Index 2 is the second toggle's request; the one at index 1 stays unanswered, and the
        // screen must not wait for it.
        http.Requests[2].Reply.SetResult(HttpGetResult.Failure("Connection refused"));
        game.Host.StepFrames(2);
        Assert.False(panel.loadingObject!.ActiveSelf);
        Assert.True(panel.unreachableText!.ActiveSelf);
        Assert.Equal(5, panel.leaderboardItems.Count(i => i.GameObject.ActiveSelf));
        Assert.NotNull(panel.playerItem);

        // Another list refused: the daily entries would stand under its title, so they go.
        panel.ToggleType();
        http.Requests[3].Reply.SetResult(HttpGetResult.Failure("Connection refused"));
        game.Host.StepFrames(2);
        Assert.Equal("Weekly Duel", panel.titleText!.Text);
        Assert.All(panel.leaderboardItems, i => Assert.False(i.GameObject.ActiveSelf));
        Assert.Null(panel.playerItem);
        Assert.True(panel.unreachableText.ActiveSelf);
        // A refused list is not an empty one, so the two notices must not appear together.
        Assert.False(panel.emptyText!.ActiveSelf);
        Assert.Equal("The rankings cannot be reached right now. Try again later.",
            panel.unreachableText.GetComponent<Halvorin.Engine.UI.TextLabel>()!.Text);

        // The service back: the next list replaces the notice.
        panel.ToggleType();
        http.Requests[4].Reply.SetResult(HttpGetResult.Success(Entries(2)));
        game.Host.StepFrames(2);
        Assert.False(panel.unreachableText.ActiveSelf);
        Assert.Equal(2, panel.leaderboardItems.Count(i => i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The caption has to change with the entries and not with the toggle; otherwise daily scores
    /// would stand under "Wins" until the weekly reply arrives.
    /// </summary>
    [Fact]
    public void While_the_other_list_loads_the_shown_entries_keep_their_own_caption()
    {
        var panel = Panel;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(3)));
        game.Host.StepFrames(2);
        var caption = panel.leaderboardItems[0].valueCaption!;
        Assert.Equal("Score", caption.Text);
        panel.ToggleType();
        game.Host.StepFrames(2);
        Assert.Equal("Score", caption.Text);
        http.Requests[1].Reply.SetResult(HttpGetResult.Success(Entries(3)));
        game.Host.StepFrames(2);
        Assert.Equal("Wins", caption.Text);
    }

    /// <summary>
    /// Both 120 and 900 of 1000 land on index 2, so the percentage, 12 against 90, shows which call
    /// came last. The 90 then serves as the old value that both weekly replies must leave alone.
    /// </summary>
    [Fact]
    public void The_duel_list_of_a_player_without_a_duel_this_week_says_so_and_keeps_the_old_tier()
    {
        var panel = Panel;
        var weekly = panel.weeklyRewards!;
        weekly.SetPercentage(1000, 120, true, false);
        Assert.Equal((12, 2), (weekly.percentage, weekly.index));
        weekly.SetPercentage(1000, 900, true, false);
        Assert.Equal((90, 2), (weekly.percentage, weekly.index));

        panel.ToggleType();
        // The player is in this list at place 3 of 1000, but with played 0; had the place counted,
        // it would have replaced the 90 %.
        http.Requests[1].Reply.SetResult(HttpGetResult.Success(Entries(5, ownAt: 0, ownRanking: 3, played: 0)));
        game.Host.StepFrames(2);
        Assert.Equal("You haven't fought a duel this week", weekly.yourPercantageText!.Text);
        Assert.Equal((90, 2), (weekly.percentage, weekly.index));

        // The service leaves a player without a duel this week out of the weekly list altogether.
        weekly.yourPercantageText.Text = "";
        // Two toggles lead back to the weekly list and ask for it again; its request is then the
        // last one, hence [^1].
        panel.ToggleType2();
        panel.ToggleType2();
        http.Requests[^1].Reply.SetResult(HttpGetResult.Success(Entries(5)));
        game.Host.StepFrames(2);
        Assert.Equal("You haven't fought a duel this week", weekly.yourPercantageText.Text);
        Assert.Equal((90, 2), (weekly.percentage, weekly.index));
    }

    /// <summary>
    /// Both cases get a weekly list without the player, so only the time of the practice duel
    /// decides the text. Seven days later the clock has passed the Sunday reset, and the practice
    /// belongs to an earlier week.
    /// </summary>
    [Theory]
    [InlineData(0, "Practice duels do not enter the list")]
    [InlineData(7, "You haven't fought a duel this week")]
    public void A_player_who_has_only_practised_this_week_is_told_that_practice_duels_stay_off_the_list(int daysLater, string text)
    {
        // Saturday evening: the week began last Sunday at 07:00 UTC and ends tomorrow.
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 9, 20, 0, 0, TimeSpan.Zero));
        // The clock must be in place before Record, so that the practice duel falls on the test's
        // Saturday and not on today.
        game.Host.World.Set<TimeProvider>(clock);
        PracticeDuels.Record();
        clock.Now = clock.Now.AddDays(daysLater);
        var panel = Panel;
        panel.ToggleType();
        http.Requests[^1].Reply.SetResult(HttpGetResult.Success(Entries(5)));
        game.Host.StepFrames(2);
        Assert.Equal(text, panel.weeklyRewards!.yourPercantageText!.Text);
    }

    /// <summary>
    /// The player's place 3 at index 2 makes the first entry 1st, so index 5 is 6th, with the daily
    /// score 9000 - 5 = 8995.
    /// </summary>
    [Fact]
    public void Tapping_an_entry_shows_that_player_dressed_from_the_entry()
    {
        var panel = Panel;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(12, ownAt: 2, ownRanking: 3)));
        game.Host.StepFrames(2);
        var entry = panel.leaderboardItems[5];
        entry.GetComponent<Halvorin.Engine.UI.Button>()!.Click();
        game.Host.StepFrames(2);

        var popup = entry.pop!;
        Assert.True(popup.isOpen);
        Assert.True(popup.go!.ActiveSelf);
        Assert.Equal(("Name5", "6th", "8995"), (popup.lbItem!.nameText!.Text, popup.lbItem.score!.Text, popup.lbItem.rank!.Text));
        // The skin's name is the one listed in the entry's itemsList, so the figure is dressed
        // from the tapped entry's data and not from the local player's.
        Assert.Equal("shortSword", popup.dresser!.anim!.Skeleton!.Skin!.Name);

        popup.Close();
        game.Host.Run(1f);
        Assert.False(popup.go.ActiveSelf);
    }

    /// <summary>
    /// Place 3 of 1000 falls in the best tier, index 0, so the first row must move while the second
    /// rests. The popup follows the list on show, which is why the weekly one stays closed.
    /// </summary>
    [Fact]
    public void The_reward_button_opens_the_tiers_of_the_shown_list_and_the_players_tier_wobbles()
    {
        var panel = Panel;
        http.Requests[0].Reply.SetResult(HttpGetResult.Success(Entries(99, ownAt: 0, ownRanking: 3)));
        game.Host.StepFrames(2);
        panel.ShowRewardsList();
        game.Host.Run(0.3f);
        Assert.True(panel.dailyRewards!.isOpen);
        Assert.False(panel.weeklyRewards!.isOpen);
        Assert.Equal(6, panel.dailyRewards.itemsList.Count);
        Assert.Equal(0, panel.dailyRewards.index);
        Assert.NotEqual(0f, panel.dailyRewards.itemsList[0].Transform.LocalRotation);
        Assert.Equal(0f, panel.dailyRewards.itemsList[1].Transform.LocalRotation);
    }
}
