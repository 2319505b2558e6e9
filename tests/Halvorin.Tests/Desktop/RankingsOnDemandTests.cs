/*
 * Opens the rankings in a game that has not yet touched the online services, and checks that this
 * alone starts them and brings up the player's entry. A recorded run supplies the score and its
 * proof, and the test steps the game by hand until the entry appears.
 */
using Halvorin.Desktop;
using Halvorin.Desktop.Online;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Desktop;

[Collection(LoopbackNetwork.Name)]
public sealed class RankingsOnDemandTests
{
    [Fact]
    public void Opening_the_rankings_in_a_run_that_had_not_looked_for_the_services_serves_them_and_shows_the_list()
    {
        // The best score goes with its run's recording, which the service fights again before it lists it.
        var (best, proof, _) = Replay.FightReplayTests.RecordedRun(32, tutorial: false, windowSteps: false);
        using var folder = new TempFolder();
        using var game = new TestGame(boot: false, desktop: true);
        game.Desktop.OnlineDatabasePath = folder.File("players.db");
        // The address is set before `Boot` and points at free ports on this machine, so no other
        // server answers there.
        game.Host.World.Context.Preferences.SetString(ServerAddress.PreferenceKey, "127.0.0.1:" + FreePorts.UdpBlock());
        game.Host.Boot();
        game.Host.World.Scenes.LoadImmediately(SceneIndex.MainMenu);
        game.Host.StepFrames(2);
        SetupManager.tempHighScore = best;
        HttpManager.GetInstance().tempHighScoreSeconds = 90;
        HttpManager.GetInstance().tempHighScoreProof = proof;
        // Nothing has started the services so far, so whatever serves later was started by opening
        // the screen.
        Assert.Null(game.Desktop.Online);

        ScreenOpener.Attach(game.Host.World, "rankings");
        LeaderboardsPanel? panel = null;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The pattern covers both a missing panel and a panel without an entry. The short sleep
        // gives work outside the game's frames time to run.
        while ((panel = game.Host.World.Find<LeaderboardsPanel>()) is not { playerItem: not null })
        {
            Assert.True(DateTime.UtcNow < until, "the rankings did not show the player's entry");
            game.Host.Step();
            Thread.Sleep(5);
        }

        Assert.True(game.Desktop.Online!.Endpoint!.Embedded);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.playerItem!.GetComponent<LeaderboardItem>()!.rank!.Text);
        Assert.False(panel.loadingObject!.ActiveSelf);
        Assert.Contains(game.Host.World.Context.Log.RecentLines, l => l.Contains("Online: serving on this machine", StringComparison.Ordinal));
    }
}
