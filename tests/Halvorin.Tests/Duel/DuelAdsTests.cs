/*
 * Plays two duels in a row against a scripted opponent, the second reached through Play again, and
 * collects each interstitial call from the log. The list must be empty when the results open, and
 * the hold must be gone after the opponent has left. Permission to show is granted afresh in each
 * round, so that only the hold can keep an advert back.
 */
using Halvorin.Engine;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Duel;

/// <summary>A duel cannot pause: no interstitial may cover it from its search until its results are on screen.</summary>
public class DuelAdsTests
{
    [Fact]
    public void NoInterstitialOpensFromTheSearchUntilTheResultsNorAfterPlayAgain()
    {
        using var f = new DuelFixture(seed: 5);
        var shown = new List<string>();
        f.World.Context.Log.LineWritten += line =>
        {
            // The scene and the duel state are kept with each call, so a failed check says when
            // the advert came.
            if (line.Contains("Ads: Call interstitial!", StringComparison.Ordinal))
                shown.Add(f.World.Scenes.ActiveIndex + " " + (f.Duel?.currentState.ToString() ?? "-"));
        };
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        // The bot has to outlive the scene changes, as the same one fights both rounds.
        bot.GameObject.DontDestroyOnLoad();
        bot.Seed(2);
        bot.hesitation = 0;

        for (int round = 0; round < 2; round++)
        {
            // Every request would be granted at once were it not held.
            AdsController.isCanShowTransfer = true;
            if (round == 0)
                f.World.Find<MainMenuPanel>()!.duelPopup!.Open();
            else
                Assert.True(f.RunUntil(() => f.World.Find<MainMenuPanel>() is { duelPopup.isOpen: true }, 5), "play again opened no search");
            // Earlier connections stay in the list: round 0 waits for the first, round 1 for a
            // second.
            Assert.True(f.RunUntil(() => f.Transport.Connections.Count > round, 3), "no matchmaking connection");
            f.Transport.Accept(f.Transport.Last);
            f.Step(2);
            f.Transport.SendMatch(f.Transport.Last, DuelFixture.RoomName + round, isTeam1: true);
            Assert.True(f.RunUntil(() => f.World.Scenes.ActiveIndex == SceneIndex.Duel && f.Duel is { currentState: DuelManager.State.WaitingForPlayers }, 5),
                $"round {round}: scene {f.World.Scenes.ActiveIndex}, {f.Duel?.currentState}, {f.Matchmaking.currentStatus}, {string.Join(" / ", f.Room.Log)}");
            // The fixture's own opponent is taken off the hub, and a new one with its own id joins
            // each round's room.
            f.Opponent.Client.Disconnect();
            f.Opponent.Client.DispatchIncomingMessages();
            var opponent = new ScriptedOpponent(f.Hub, "rival-" + round, "Rival", 25f, 25f / 3f, 0);
            opponent.Join(DuelFixture.RoomName + round, isTeam1: false);
            opponent.SetReady(true);
            var duel = f.Duel!;
            // The opponent handles its messages inside the condition, so both sides move on with
            // each step of the wait.
            Assert.True(f.RunUntil(() => { opponent.Dispatch(); return duel.currentState == DuelManager.State.Game; }, 6));
            opponent.ScoreTo(1);
            // The player must pass the opponent's 1 before the opponent dies, so the duel can end
            // with the player ahead.
            Assert.True(f.RunUntil(() => { opponent.Dispatch(); return f.Matchmaking.players[0].score > 1; }, 60));
            opponent.Die();
            Assert.True(f.RunUntil(() => { opponent.Dispatch(); return f.Hud is { endgamePopup.isOpen: true }; }, 60), duel.currentState.ToString());
            Assert.Empty(shown);
            // The other side leaves once it is over, as a game does; then this one.
            opponent.Leave();
            f.Step(2);
            Assert.False(AdsController.InterstitialsHeld);
            f.Hud!.PlayAgainClicked();
            // Drops whatever was logged since the results opened; the next round's list starts
            // with the search that Play again opens.
            shown.Clear();
        }
    }
}
