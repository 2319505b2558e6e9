/*
 * Tests the way from the menu's rankings button to the rankings screen: sign-in, upload of a
 * waiting best score, then the list. ScriptedGameService answers the sign-in as each test chooses,
 * and it must be registered before ToMainMenu loads the menu. The refusal test checks that nothing
 * is lost, the next one answers the HTTP requests by hand to pin down their order, and the last
 * runs the real server on loopback and steps the game until the answers arrive.
 */
using System.Net;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvorin.Tests.Rankings;

public sealed class RankingsSignInTests
{
    /// <summary>A game service whose sign-in answers as the test says.</summary>
    private sealed class ScriptedGameService(bool succeeds) : IGameService
    {
        public bool Authenticated { get; private set; }
        /// <summary>
        /// Filled in even when sign-in is refused, so a null SetupManager.socialId after a refusal
        /// shows that the menu did not take it.
        /// </summary>
        public string Id => "local-7";
        public string UserName => "Tester";
        public int Asked;

        /// <summary>
        /// Answers before it returns, with Authenticated already set when the callback runs. Tests
        /// can therefore check the effects of a click without stepping a frame.
        /// </summary>
        public void Authenticate(Action<bool> done)
        {
            Asked++;
            Authenticated = succeeds;
            done(succeeds);
        }
    }

    private static void ToMainMenu(TestGame game)
    {
        game.Host.World.Scenes.LoadImmediately(SceneIndex.MainMenu);
        game.Host.StepFrames(2);
    }

    [Fact]
    public void A_refused_sign_in_keeps_the_player_on_the_menu_and_hides_the_indicator()
    {
        using var game = new TestGame();
        var service = new ScriptedGameService(false);
        game.Host.World.Set<IGameService>(service);
        ToMainMenu(game);
        SetupManager.tempHighScore = 800;
        var menu = game.Host.World.Find<MainMenuPanel>()!;

        menu.RankingsClicked(true);
        // Long enough for a scene change to happen, so that still being on the menu means
        // something.
        game.Host.Run(2);

        Assert.Equal(1, service.Asked);
        Assert.Equal(SceneIndex.MainMenu, SceneManager.ActiveSceneIndex);
        Assert.False(menu.loadingObject!.GameObject.ActiveSelf);
        Assert.Null(SetupManager.socialId);
        // The waiting score must survive a refusal, so that a later sign-in can still send it.
        Assert.Equal(800, SetupManager.tempHighScore);
    }

    [Fact]
    public void Signing_in_takes_the_id_sends_the_waiting_best_score_signed_and_opens_the_rankings()
    {
        using var game = new TestGame();
        var http = new FakeHttp();
        game.Host.World.Set<IHttpGet>(http);
        game.Host.World.Set(new RankingServer("http://rank.test"));
        game.Host.World.Set<IGameService>(new ScriptedGameService(true));
        ToMainMenu(game);
        SetupManager.tempHighScore = 800;
        HttpManager.GetInstance().tempHighScoreSeconds = 120;

        game.Host.World.Find<MainMenuPanel>()!.RankingsClicked(true);
        Assert.Equal("local-7", SetupManager.socialId);
        Assert.Equal("local-7", PlayerPrefs.GetString("socialId", ""));
        // The waiting score is cleared on sign-in, before any upload has been answered.
        Assert.Equal(0, SetupManager.tempHighScore);
        // The upload is signed with the secret from this reply, so it is looked for only after the
        // reply is given and the game has run on.
        http.Single(PhpFileList.AuthenticationPath).Reply.SetResult(HttpGetResult.Success("{\"secret\":\"s1\"}"));
        game.Host.Run(2);

        var upload = http.Single(PhpFileList.ScorePath);
        Assert.Contains("score=800", upload.Url);
        Assert.Contains("seconds=120", upload.Url);
        Assert.Equal("s1", upload.Secret);
        Assert.Equal(SceneIndex.Rankings, SceneManager.ActiveSceneIndex);

        // The list is asked for once the score has landed, so it holds the player's new place.
        Assert.DoesNotContain(http.Requests, r => r.Url.Contains(PhpFileList.DailyPath, StringComparison.Ordinal));
        upload.Reply.SetResult(HttpGetResult.Success("ok"));
        game.Host.StepFrames(3);
        Assert.Contains(http.Requests, r => r.Url.EndsWith(PhpFileList.DailyPath + "?user=local-7", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Against_the_real_service_a_run_reaches_the_list_and_the_menu_reads_the_startup_data()
    {
        // Declared first and so disposed last: the game goes at the end of the try block, the
        // services in the finally, and only then the folder that holds their database.
        using var folder = new TempFolder();
        var services = await OnlineServices.StartAsync(ServerOptions.Loopback(folder.File("server.db")), NullLoggerFactory.Instance);
        try
        {
            var rankings = services.Find<Halvorin.Server.Rankings.RankingService>()!;
            // The desktop's own HTTP client talks to the service.
            using var game = new TestGame(desktop: true);
            // The port is read from the running service, so the test depends on no fixed one.
            game.Host.World.Set(new RankingServer("http://" + IPAddress.Loopback + ":" + rankings.Port));
            game.Host.World.Set<IGameService>(new ScriptedGameService(true));
            ToMainMenu(game);
            // A run's best goes with its recording: the service lists it once it has fought the run again.
            var (best, proof, _) = Replay.FightReplayTests.RecordedRun(31, tutorial: false, windowSteps: false);
            // RecordedRun played in a game of its own, so this game's world is made current again
            // before the static managers are written.
            game.Host.World.MakeCurrent();
            SetupManager.tempHighScore = best;
            HttpManager.GetInstance().tempHighScoreSeconds = 300;
            HttpManager.GetInstance().tempHighScoreProof = proof;
            game.Host.World.Find<MainMenuPanel>()!.RankingsClicked(true);

            LeaderboardsPanel? panel = null;
            // Ends once the player's item is there. If the indicator has gone and the player is
            // still missing, RetryList asks again and returns false, which keeps the wait going.
            StepUntil(game, () => (panel = game.Host.World.Find<LeaderboardsPanel>()) is { playerItem: not null }
                || (panel != null && !panel.loadingObject!.ActiveSelf && RetryList(panel)));
            Assert.NotNull(panel!.playerItem);
            // The database is new and holds this one run, so the player must be first.
            Assert.Equal("1st", panel.playerItem!.GetComponent<LeaderboardItem>()!.score!.Text);
            Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.playerItem.GetComponent<LeaderboardItem>()!.rank!.Text);

            // Back on the menu the startup data brings the day's best from the service.
            SetupManager.dailyHighScore = 0;
            // The day's best was set to 0 just before, so it can equal best again only through the
            // startup data that the menu loads.
            ToMainMenu(game);
            StepUntil(game, () => SetupManager.dailyHighScore == best);
            Assert.Equal("127.0.0.1", SetupManager.duelIp);
        }
        finally
        {
            await services.DisposeAsync();
        }
    }

    // The list may be asked for before the upload has landed: ask again, as the period toggle would.
    private static bool RetryList(LeaderboardsPanel panel)
    {
        // Two toggles return to the same list but send a new request for it.
        panel.ToggleType2();
        panel.ToggleType2();
        return false;
    }

    // Synchronous on purpose: the game's world belongs to this thread.
    private static void StepUntil(TestGame game, Func<bool> done)
    {
        // The limit is wall-clock time, since real HTTP does not follow game time; the short sleep
        // between steps leaves the server room to work.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the service did not answer in time");
            game.Host.Step();
            Thread.Sleep(5);
        }
    }
}
