/*
 * HttpManager is exercised with a FakeHttp in place of the network, so each test decides when and
 * how a request is answered. Replies may complete on any thread, but callbacks run only while the
 * game steps frames, which is why the tests step before they assert. Score uploads need the
 * player's secret and trigger a sign-in when there is none; list requests wait until uploads in
 * flight are settled. Failures end up in the log, not in the callback.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Rankings;

public sealed class HttpManagerTests
{
    /// <summary>
    /// The fake and the server address go into the game's World before HttpManager is used. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame Game, FakeHttp Http) Start()
    {
        var game = new TestGame();
        var http = new FakeHttp();
        game.Host.World.Set<IHttpGet>(http);
        game.Host.World.Set(new RankingServer("http://rank.test"));
        return (game, http);
    }

    [Fact]
    public void A_reply_from_another_thread_reaches_its_callback_once_on_the_main_thread_after_a_frame()
    {
        var (game, http) = Start();
        using var _ = game;
        var manager = HttpManager.GetInstance();
        var calls = new List<(string Body, int Thread)>();
        manager.GetLeaderboardsData(true, false, body => calls.Add((body, Environment.CurrentManagedThreadId)));
        var request = http.Single(PhpFileList.DailyPath);
        Assert.Equal("http://rank.test" + PhpFileList.DailyPath, request.Url);

        var network = new Thread(() => request.Reply.SetResult(HttpGetResult.Success("[]")));
        network.Start();
        // Join proves that the reply has been set, so the empty list shows that delivery waits for
        // a frame and not for the network.
        network.Join();
        Assert.Empty(calls);
        game.Host.StepFrames(5);

        // Five frames were stepped, so one entry also shows that the reply is not delivered again.
        Assert.Equal([("[]", Environment.CurrentManagedThreadId)], calls);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("timed out")]
    [InlineData(null)]
    public void A_failed_request_is_one_log_line_naming_the_address_and_never_calls_back(string? error)
    {
        var (game, http) = Start();
        using var _ = game;
        SetupManager.UpdateSocialId("player-1");
        // A stored secret lets the request leave at once, without a sign-in first; it travels in a
        // header and stays out of the URL.
        PlayerPrefs.SetString(Halvorin.Net.ServiceNames.SecretPreferencePrefix + "player-1", "the-secret");
        int calls = 0;
        HttpManager.GetInstance().GetStartupData(_ => calls++);
        var request = http.Single(PhpFileList.PlayerDataPath);
        Assert.Equal("the-secret", request.Secret);
        Assert.DoesNotContain("the-secret", request.Url);

        using var log = new LogCapture();
        // The null row makes the task itself fault, which must end in the same single log line as
        // an ordinary failure.
        if (error == null)
            request.Reply.SetException(new InvalidOperationException("socket gone"));
        else
            request.Reply.SetResult(HttpGetResult.Failure(error));
        game.Host.StepFrames(3);

        Assert.Equal(0, calls);
        var line = Assert.Single(log.Lines, l => l.StartsWith("HTTP:", StringComparison.Ordinal));
        Assert.Contains(PhpFileList.PlayerDataPath, line);
        // The log line names the path, but must leave out the player id that the request carries.
        Assert.DoesNotContain("player-1", line);
        Assert.DoesNotContain("the-secret", line);
    }

    [Fact]
    public void A_service_that_never_answers_holds_no_frame_and_leaves_the_callback_uncalled()
    {
        var (game, http) = Start();
        using var _ = game;
        int calls = 0;
        HttpManager.GetInstance().GetLeaderboardsData(false, true, _ => calls++);
        int before = Time.FrameCount;
        game.Host.Run(30);
        // Thirty seconds at 60 frames a second are 1800 frames, so none was held up by the open
        // request.
        Assert.Equal(before + 1800, Time.FrameCount);
        Assert.Equal(0, calls);
        Assert.Single(http.Requests);
    }

    [Fact]
    public void A_score_before_the_first_sign_in_waits_for_the_secret_and_then_goes_out_signed()
    {
        var (game, http) = Start();
        using var _ = game;
        SetupManager.UpdateSocialId("player-1");
        var manager = HttpManager.GetInstance();
        manager.SendNewScore(1234, 95.5f);
        // SendNewScore has already started a sign-in, so this call must join it and not send a
        // second one.
        manager.Authenticate();

        // Only one sign-in is asked for, and no upload leaves without its secret.
        var signIn = http.Single(PhpFileList.AuthenticationPath);
        Assert.DoesNotContain(http.Requests, r => r.Url.Contains(PhpFileList.ScorePath, StringComparison.Ordinal));
        signIn.Reply.SetResult(HttpGetResult.Success("{\"secret\":\"fresh\"}"));
        // The frames deliver the sign-in reply, which stores the secret and releases the waiting
        // upload.
        game.Host.StepFrames(3);

        Assert.Equal("fresh", PlayerPrefs.GetString(Halvorin.Net.ServiceNames.SecretPreferencePrefix + "player-1", ""));
        var upload = http.Single(PhpFileList.ScorePath);
        Assert.Equal("fresh", upload.Secret);
        Assert.Contains("score=1234", upload.Url);
        // The seconds are written with a point whatever the machine's culture, as the query
        // expects.
        Assert.Contains("seconds=95.5", upload.Url);
        Assert.Contains("user=player-1", upload.Url);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_list_asked_for_while_a_score_is_on_its_way_goes_out_once_the_score_is_answered(bool uploadSucceeds)
    {
        var (game, http) = Start();
        using var _ = game;
        SetupManager.UpdateSocialId("player-1");
        PlayerPrefs.SetString(Halvorin.Net.ServiceNames.SecretPreferencePrefix + "player-1", "the-secret");
        var manager = HttpManager.GetInstance();
        manager.SendNewScore(500, 60);
        manager.GetLeaderboardsData(true, false, _ => { });
        // Several frames pass with the upload unanswered, so the missing list request is being
        // held back and is not just late.
        game.Host.StepFrames(5);
        var upload = http.Single(PhpFileList.ScorePath);
        Assert.DoesNotContain(http.Requests, r => r.Url.Contains(PhpFileList.DailyPath, StringComparison.Ordinal));

        // A refused upload must release the list as well, or one lost score would block the
        // rankings.
        upload.Reply.SetResult(uploadSucceeds ? HttpGetResult.Success("ok") : HttpGetResult.Failure("refused"));
        game.Host.StepFrames(5);
        http.Single(PhpFileList.DailyPath);
        Assert.Equal(0, manager.UploadsInFlight);
    }

    [Fact]
    public void A_score_whose_sign_in_fails_holds_nothing_back()
    {
        var (game, http) = Start();
        using var _ = game;
        SetupManager.UpdateSocialId("player-1");
        var manager = HttpManager.GetInstance();
        manager.SendNewScore(500, 60);
        http.Single(PhpFileList.AuthenticationPath).Reply.SetResult(HttpGetResult.Failure("403 secret"));
        game.Host.StepFrames(3);
        // The failed sign-in drops the score and takes it off the in-flight count; left there, it
        // would hold back each later list.
        Assert.Equal(0, manager.UploadsInFlight);
        manager.GetLeaderboardsData(true, false, _ => { });
        game.Host.StepFrames(2);
        http.Single(PhpFileList.DailyPath);
        Assert.DoesNotContain(http.Requests, r => r.Url.Contains(PhpFileList.ScorePath, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_configured_server_requests_are_skipped_with_a_log_line()
    {
        using var game = new TestGame();
        // Setting null removes the server address, and the request then ends in a log line without
        // its callback being run.
        game.Host.World.Set<RankingServer>(null);
        using var log = new LogCapture();
        HttpManager.GetInstance().GetLeaderboardsData(true, false, _ => Assert.Fail("no reply expected"));
        game.Host.StepFrames(2);
        Assert.Contains(log.Lines, l => l.Contains("no ranking server", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_handler_that_throws_goes_to_the_exception_log_a_test_game_fails_on()
    {
        var (game, http) = Start();
        using var _ = game;
        // A test game fails on logged exceptions unless this is set, and here the exception is the
        // expected outcome.
        game.ExpectsLoggedExceptions = true;
        HttpManager.GetInstance().GetLeaderboardsData(true, false, _ => throw new InvalidOperationException("bad handler"));
        http.Single(PhpFileList.DailyPath).Reply.SetResult(HttpGetResult.Success("[]"));
        game.Host.StepFrames(3);

        var logged = Assert.Single(game.LoggedExceptions);
        Assert.Contains("HTTP: the reply handler of http://rank.test" + PhpFileList.DailyPath + " failed", logged);
        Assert.Contains("bad handler", logged);
    }
}
