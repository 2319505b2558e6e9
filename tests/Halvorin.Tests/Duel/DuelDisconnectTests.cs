/*
 * Drives one client through a DuelFixture against a scripted opponent and breaks the duel at each
 * stage: before the opponent comes, in the countdown, in the fight and after the player has
 * fallen. A test brings the duel to the stage it needs, cuts off one side or the server, then
 * checks state, results text, jades, rating and connection. Balances and ratings are read before
 * the break, because the checks are about the difference. A second class covers duels against
 * practice opponents.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Duel;

public class DuelDisconnectTests
{
    [Fact]
    public void AnOpponentWhoNeverComesSendsThePlayerBackToTheMenuAfterFiveSeconds()
    {
        using var f = new DuelFixture();
        f.SearchAndMatch();
        // Half a second short of the limit the player must still be waiting; the wait below then
        // allows up to 7.5 s in all.
        f.Run(4.5f);
        Assert.Equal(SceneIndex.Duel, f.World.Scenes.ActiveIndex);
        Assert.Equal(DuelManager.State.WaitingForPlayers, f.Duel!.currentState);
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveIndex == SceneIndex.MainMenu, 3));
        Assert.False(f.Room.IsConnected);
    }

    [Fact]
    public void AnOpponentPresentWhenTheCheckFiresStartsNoSecondCheckIfItLeavesBeforeTheFight()
    {
        using var f = new DuelFixture();
        f.SearchAndMatch();
        f.Opponent.Join(DuelFixture.RoomName, isTeam1: false); // present, never ready
        // Six seconds carry the duel past the five-second check with the opponent present. The 8 s
        // after it leaves would be long enough for a second check to send the player to the menu.
        f.Run(6f);
        f.Opponent.Leave();
        f.Run(8f);
        Assert.Equal(SceneIndex.Duel, f.World.Scenes.ActiveIndex);
        Assert.True(f.Hud!.exiting);
    }

    [Fact]
    public void AnOpponentLeavingDuringTheCountdownEndsTheDuelAsADrawWithoutRatingChange()
    {
        using var f = new DuelFixture();
        int jades = DuelFixture.Jades;
        int rating = SetupManager.rating;
        f.SearchAndMatch();
        f.Opponent.Join(DuelFixture.RoomName, isTeam1: false);
        f.Opponent.SetReady(true);
        // Leaving only counts as this case once the countdown has begun; before that the duel is
        // still waiting for players.
        Assert.True(f.RunUntil(() => f.Duel!.currentState == DuelManager.State.Countdown, 2));
        f.Run(1f);
        f.Opponent.Leave();
        Assert.True(f.RunUntil(() => f.Duel!.currentState == DuelManager.State.GameOver, 1));
        var hud = f.Hud!;
        Assert.Equal(Translator.TranslateText("draw"), hud.endGameWinOrLose!.Text);
        Assert.Equal(jades + DuelRules.DrawJades, DuelFixture.Jades);
        Assert.Equal(("2", "2"), (hud.endGameJade[0]!.Text, hud.endGameJade[1]!.Text));
        Assert.Equal(rating, SetupManager.rating);
        // White text and a hidden arrow are how the results show that the rating did not move.
        Assert.Equal(Color.White, hud.endGameRating!.Color);
        Assert.False(hud.rankArrowImage!.GameObject.ActiveSelf);
        // One sum covers both counters: neither a win nor a loss may be recorded for a draw of
        // this kind.
        Assert.Equal(0, SetupManager.duelWinCount + SetupManager.consecutiveDuelLosses);
        Assert.False(f.Room.IsConnected);
        // The popup opens some time after the state turns to GameOver, so it is checked only after
        // a further 1.2 s.
        f.Run(1.2f);
        Assert.True(hud.endgamePopup!.isOpen);
    }

    /// <summary>The opponent vanishes mid-fight: a leader stops at the next clear field, a trailer fights on.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOpponentLeavingDuringTheFight(bool playerLeads)
    {
        using var f = new DuelFixture(seed: 5);
        f.StartFight();
        var duel = f.Duel!;
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.Seed(2);
        bot.hesitation = 0;
        // The player can pass 2 within the wait, while 100000 stays out of reach, which fixes who
        // leads when the opponent goes.
        int opponentScore = playerLeads ? 2 : 100000;
        f.Opponent.ScoreTo(opponentScore);
        if (playerLeads)
            Assert.True(f.RunUntil(() => f.Matchmaking.players[0].score > opponentScore, 60));
        else
            f.Run(2);
        f.Opponent.Leave();
        if (playerLeads)
        {
            Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 60), duel.currentState.ToString());
            Assert.NotEqual(CharacterController.States.Dead, f.Player.state);
            // Alone, this side became master and wrote the final scores for the web hook.
            Assert.True(f.Room.IsMasterClient || !f.Room.IsConnected);
            // The last update the hub saw must hold the final scores, with the player as team 1,
            // and be marked as forwarded.
            var final = f.Hub.RoomUpdates.Last();
            Assert.True(final.Forwarded);
            Assert.Equal(f.Matchmaking.players[0].score, final.Properties["team1Score"]);
            Assert.Equal(opponentScore, final.Properties["team2Score"]);
            Assert.Equal(Translator.TranslateText("youWin"), f.Hud!.endGameWinOrLose!.Text);
            Assert.Equal("Your opponent left: you win", f.Hud.endGameNote!.Text);
        }
        else
        {
            // Five more seconds show that the departure alone does not end the duel for a player
            // who is behind.
            f.Run(5);
            Assert.Equal(DuelManager.State.Game, duel.currentState);
            // Only a death ends it: the trailer keeps fighting the master's waves.
            bot.hesitation = 1;
            // With hesitation raised from 0 to 1 the bot plays badly enough to fall within the two
            // minutes allowed.
            Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 120), duel.currentState.ToString());
            Assert.Equal(CharacterController.States.Dead, f.Player.state);
            Assert.Equal(Translator.TranslateText("youLose"), f.Hud!.endGameWinOrLose!.Text);
            Assert.Equal("Your opponent left", f.Hud.endGameNote!.Text);
            Assert.Equal(1, SetupManager.consecutiveDuelLosses);
        }
        Assert.True(f.Hud.endGameNote.GameObject.ActiveSelf);
        // The room is left a little after the results are set, hence the two steps before the
        // check.
        f.Step(2);
        Assert.False(f.Room.IsConnected);
        Assert.True(f.RunUntil(() => f.Hud.endgamePopup!.isOpen, 2));
    }

    /// <summary>
    /// The server goes away mid-duel, with this side fighting or already fallen: the duel ends on the results at once,
    /// says why, pays the jades of the scores shown and moves no rating (the server never rated it).
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void LosingTheServerMidDuelEndsOnTheResults(bool fallenFirst, int opponentScore)
    {
        using var f = new DuelFixture(seed: 5);
        f.StartFight();
        var duel = f.Duel!;
        int rating = SetupManager.rating;
        int jades = DuelFixture.Jades;
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.Seed(2);
        bot.hesitation = 0;
        f.Opponent.ScoreTo(opponentScore);
        // The player needs a score above 0, so the case with the opponent at 0 is a win and not a
        // draw.
        Assert.True(f.RunUntil(() => f.Matchmaking.players[0].score > 0, 60));
        if (fallenFirst)
        {
            // Posting the message makes the player fall at a known moment, without waiting for the
            // fight to do it.
            Halvorin.Game.Combat.ObserverCenter.GetInstance().PostMessage(Halvorin.Game.Combat.BusMessages.OnPlayerKilled, 0);
            f.Step(3);
            Assert.Equal(DuelManager.State.Dead, duel.currentState);
        }
        // Taken before the server goes, so the results are held to the score the player had at
        // that moment.
        int mine = f.Matchmaking.players[0].score;
        // Both ends lose the server, so this cannot pass for an opponent who merely left, which
        // has a different note.
        f.Room.LoseServer();
        f.Opponent.Client.LoseServer();
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 1), duel.currentState.ToString());
        Assert.True(f.RunUntil(() => f.Hud!.endgamePopup!.isOpen, 2));
        var hud = f.Hud!;
        Assert.Equal("Connection to the duel server lost", hud.endGameNote!.Text);
        Assert.Equal((mine.ToString(), opponentScore.ToString()), (hud.endGameScore[0]!.Text, hud.endGameScore[1]!.Text));
        // The winner at an opponent score of 3 depends on how far the bot got, so the payout is
        // derived from the scores and not written as a constant.
        int outcome = DuelRules.Outcome(mine, opponentScore);
        Assert.Equal(jades + DuelRules.Jades(outcome).Mine, DuelFixture.Jades);
        Assert.Equal(rating, SetupManager.rating);
        Assert.Equal(Color.White, hud.endGameRating!.Color);
        // Nothing keeps knocking at a room that is gone.
        f.Run(2);
        // One call may already be under way when the room goes; more would mean the duel goes on
        // sending.
        Assert.True(f.Room.CallsOutsideRoom <= 1, f.Room.CallsOutsideRoom + " calls outside the room");
        Assert.Equal(DuelManager.State.GameOver, duel.currentState);
    }

    /// <summary>Fallen and waiting for an opponent who never finishes: Escape leaves for the menu.</summary>
    [Fact]
    public void EscapeLeavesADuelThePlayerIsNoLongerFightingIn()
    {
        using var f = new DuelFixture(seed: 5);
        f.StartFight();
        f.World.Input.AddKeyPress(Key.Escape);
        f.Step(2);
        // A fight in progress cannot pause or be left by a key.
        Assert.Equal(DuelManager.State.Game, f.Duel!.currentState);
        Halvorin.Game.Combat.ObserverCenter.GetInstance().PostMessage(Halvorin.Game.Combat.BusMessages.OnPlayerKilled, 0);
        f.Run(3);
        Assert.Equal(DuelManager.State.Dead, f.Duel!.currentState);
        // The reference is kept because the duel's scene is gone by the time its last state is
        // checked.
        var duel = f.Duel!;
        int jades = DuelFixture.Jades;
        f.World.Input.AddKeyPress(Key.Escape);
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveIndex == SceneIndex.MainMenu, 3));
        Assert.False(f.Room.IsConnected);
        // Leaving is no lost connection: no results were shown or paid on the way out.
        Assert.NotEqual(DuelManager.State.GameOver, duel.currentState);
        Assert.Equal(jades, DuelFixture.Jades);
    }
}

/// <summary>
/// A practice opponent changes only what the rating does: jades, wins, streak and achievement are
/// counted as in any other won duel. The skill given to such an opponent is checked separately,
/// straight from DuelRules.
/// </summary>
public class PracticeDuelTests
{
    [Fact]
    public void ADuelAgainstAPracticeOpponentPaysItsJadesAndCountsForThePlayerButMovesNoRating()
    {
        using var f = new DuelFixture(seed: 5, practiceOpponent: true);
        int rating = SetupManager.rating;
        int jades = DuelFixture.Jades;
        f.StartFight();
        var duel = f.Duel!;
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.Seed(2);
        bot.hesitation = 0;
        f.Opponent.ScoreTo(1);
        // The player passes the opponent's 1 first, so the opponent's death below ends the duel as
        // a win.
        Assert.True(f.RunUntil(() => f.Matchmaking.players[0].score > 1, 60));
        f.Opponent.Die();
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 60), duel.currentState.ToString());
        Assert.Equal(jades + DuelRules.WinJades, DuelFixture.Jades);
        Assert.Equal(rating, SetupManager.rating);
        Assert.Equal(Color.White, f.Hud!.endGameRating!.Color);
        // The player's own record counts it: the win, the streak and the first duel achievement.
        Assert.Equal(1, SetupManager.duelWinCount);
        Assert.Equal(1, SetupManager.consecutiveDuelWins);
        Assert.True(Halvorin.Game.Progression.AchievementRules.Get(Halvorin.Game.Progression.AchievementRules.DuelsGroup, 0)!.achieved);
        // The rankings will say why the weekly list does not hold this player.
        Assert.True(Halvorin.Game.Online.PracticeDuels.FoughtThisWeek());
    }

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(1000, 1400)]
    [InlineData(1400, 2200)]
    public void AHigherRatingMeetsASteadierQuickerPracticeFighter(int lower, int higher)
    {
        // For both numbers smaller is better: fewer slips and a shorter reaction.
        var (slipLow, reactLow) = DuelRules.PracticeSkill(lower);
        var (slipHigh, reactHigh) = DuelRules.PracticeSkill(higher);
        // The pairs share their ends, so together they require a strict improvement along 600,
        // 1000, 1400 and 2200.
        Assert.True(slipHigh < slipLow && reactHigh < reactLow);
        // The lower bounds keep even the fighter at 2200 from becoming faultless or instant.
        Assert.InRange(slipHigh, 0.005f, 0.1f);
        Assert.InRange(reactHigh, 0.05f, 0.2f);
    }
}
