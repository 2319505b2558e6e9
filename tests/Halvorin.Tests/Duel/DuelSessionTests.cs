using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Duel;

public class DuelSessionTests
{
    /// <summary>
    /// Search, match, room, countdown, waves, kills, the opponent's death, game over and the results, with a
    /// scripted player fighting and a scripted opponent on the other side of the room.
    /// </summary>
    [Fact]
    public void AWholeDuelAgainstAScriptedOpponentEndsInAWinWithItsJadesAndRating()
    {
        using var f = new DuelFixture(seed: 11);
        int jadesBefore = DuelFixture.Jades;
        f.SearchAndMatch();
        var duel = f.Duel!;
        Assert.True(f.Room.IsMasterClient);
        Assert.Equal(DuelManager.State.WaitingForPlayers, duel.currentState);
        Assert.Equal(true, f.Room.LocalPlayer.Properties["isReady"]);
        f.Run(1f);
        Assert.Equal(DuelManager.State.WaitingForPlayers, duel.currentState); // alone in the room: no countdown

        f.Opponent.Join(DuelFixture.RoomName, isTeam1: false);
        f.Opponent.SetReady(true);
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.Countdown, 1));
        // The opponent's copy heard the same countdown call, with the master's time stamp.
        f.Step();
        var start = f.Opponent.Calls.Single(c => c.Method == nameof(DuelManager.CountdownStart));
        Assert.Equal(duel.countDownStartTime, start.SentServerTime);
        var hud = f.Hud!;
        Assert.Equal("Rival", hud.names[1]!.Text);
        Assert.Equal(Game.Modes.TrueSkill.Rating.DuelRatingOf(25f, 25f / 3f).ToString(CultureInfo.InvariantCulture), hud.ratings[1]!.Text);
        Assert.Equal("3", hud.countdownText!.Text);
        Assert.True(f.RunUntil(() => f.Hub.Time > duel.countDownStartTime + 1.05, 2));
        Assert.Equal("2", hud.countdownText.Text);
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.Game, 3));
        Assert.True(f.Hub.Time > duel.countDownStartTime + 3);
        Assert.Equal(Translator.TranslateText("fight"), hud.countdownText.Text);
        Assert.True(InputManager.instance!.GameObject.ActiveSelf);

        // The scripted player fights; the opponent scores 3 and dies.
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.Seed(4);
        bot.hesitation = 0;
        f.Opponent.ScoreTo(3);
        Assert.True(f.RunUntil(() => f.Matchmaking.players[0].score > 3, 60), "the player never passed 3 points");
        Assert.Equal(3, f.Matchmaking.players[1].score);
        Assert.Equal(f.Matchmaking.players[0].score, f.Hub.RoomUpdates.Last(u => u.Properties.ContainsKey("team1Score")).Properties["team1Score"]);
        f.Opponent.Die();
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 60), "no game over: " + duel.currentState);
        Assert.NotEqual(CharacterController.States.Dead, f.Player.state); // stopped as the leader, not killed

        // Identical waves on both sides: every wave the master spawned was sent to the opponent too.
        Assert.NotEmpty(f.Opponent.Waves);
        Assert.Equal(f.Opponent.Waves.Count, NpcManager.instance!.numberOfWaves);
        // The survivor kept the master role (nobody left fighting to hand it to) and ended the duel itself.
        Assert.True(f.Room.IsMasterClient);
        Assert.False(f.Opponent.SentGameOver);
        Assert.True(f.Hub.RoomUpdates.Last().Forwarded);

        var me = f.Matchmaking.players[0];
        var (expectedMine, expectedTheirs) = DuelRules.NewRatings(
            new DuelPlayer("", 0, 25f, 25f / 3f, null) { score = 2 }, new DuelPlayer("", 0, 25f, 25f / 3f, null) { score = 1 })!.Value;
        Assert.Equal(expectedMine, me.rating);
        Assert.Equal(expectedTheirs, f.Matchmaking.players[1].rating);
        Assert.Equal(expectedMine, SetupManager.rating);
        Assert.Equal(expectedMine, PlayerPrefs.GetInt("rating", 0));
        Assert.Equal(jadesBefore + DuelRules.WinJades, DuelFixture.Jades);
        Assert.Equal(1, SetupManager.duelWinCount);
        Assert.Equal(Translator.TranslateText("youWin"), hud.endGameWinOrLose!.Text);
        Assert.Equal("5", hud.endGameJade[0]!.Text);
        Assert.Equal("0", hud.endGameJade[1]!.Text);
        Assert.Equal(new Color(0, 1, 0, 1), hud.endGameRating!.Color);
        Assert.True(hud.rankArrowImage!.GameObject.ActiveSelf);
        Assert.Same(hud.rankContainerWin, hud.rankContainerImage!.Sprite);

        // The results open a second later; the last one alive leaves the room once alone.
        Assert.False(hud.endgamePopup!.isOpen);
        f.Run(1.1f);
        Assert.True(hud.endgamePopup.isOpen);
        Assert.True(hud.videoPanel!.ActiveSelf);
        Assert.Equal("+" + duel.soulsCollected.ToString(CultureInfo.InvariantCulture), hud.soulsCollectedText!.Text);
        Assert.True(hud.dressers[1]!.GameObject.ActiveSelf);

        // The duel's souls reach the wallet only through the video, which credits twice what it passes on.
        int souls = duel.soulsCollected;
        Assert.True(souls > 0);
        f.Game.Desktop.Ads.Answer = Halvorin.Desktop.Platform.DemoAdAnswer.Finish;
        var recorder = new RecordingRewardPopup();
        RewardPopup.Current = recorder;
        var wallet = EconomyManager.GetInstance();
        int walletBefore = wallet.souls;
        hud.DoubleJadeButton();
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcher.Pending >= 2, Waits.WorkerMs));
        f.Step();
        Assert.Equal(walletBefore + 2 * souls, wallet.souls);
        Assert.Equal([(true, 102, souls)], recorder.Shown);
    }

    /// <summary>
    /// The end reaches a player still fighting (the other side ended it): the results are worked out and paid from the
    /// scores of that moment, and neither a kill landing afterwards nor a late score of the opponent moves them.
    /// </summary>
    [Fact]
    public void TheScoresStayAsTheResultsShowedAndPaidThem()
    {
        using var f = new DuelFixture(seed: 11);
        f.StartFight();
        var duel = f.Duel!;
        var hud = f.Hud!;
        var bus = ObserverCenter.GetInstance();
        bus.PostMessage(BusMessages.OnEnemyKilled, new EnemyKillInfo(1, 1));
        f.Step();
        int mine = f.Matchmaking.players[0].score;
        Assert.True(mine > 0);
        f.Opponent.ScoreTo(mine);
        Assert.True(f.RunUntil(() => f.Matchmaking.players[1].score == mine, 1));
        int jadesBefore = DuelFixture.Jades;

        // This player falls and hands the master role to the opponent, who ends the duel.
        f.Player.hatBlockChance = -1;
        f.Player.GotHit(1, null);
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.Dead && !f.Room.IsMasterClient, 2));
        f.Opponent.Die();
        f.Opponent.SendGameOver();
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 1));
        Assert.Equal(Translator.TranslateText("draw"), hud.endGameWinOrLose!.Text);
        Assert.Equal(jadesBefore + DuelRules.DrawJades, DuelFixture.Jades);

        bus.PostMessage(BusMessages.OnEnemyKilled, new EnemyKillInfo(5, 1));
        f.Opponent.ScoreTo(mine + 7);
        f.Run(0.5f);
        Assert.Equal((mine, mine), (f.Matchmaking.players[0].score, f.Matchmaking.players[1].score));
        Assert.Equal(jadesBefore + DuelRules.DrawJades, DuelFixture.Jades);
        Assert.Equal(mine.ToString(CultureInfo.InvariantCulture), hud.endGameScore[0]!.Text);
    }

    /// <summary>
    /// Only the master ends the duel, and only for a player who has fallen: an opponent who is not the master,
    /// or a "GameOver" during the countdown or the fight, ends nothing (it would make this player lose unfought).
    /// </summary>
    [Fact]
    public void AGameOverFromTheOpponentWhoIsNotTheMasterOrBeforeThisPlayerFellEndsNothing()
    {
        using var f = new DuelFixture(seed: 11);
        f.SearchAndMatch();
        f.Opponent.Join(DuelFixture.RoomName, isTeam1: false);
        f.Opponent.SetReady(true);
        var duel = f.Duel!;
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.Countdown, 2));
        Assert.True(f.Room.IsMasterClient);

        f.Opponent.ScoreTo(1);
        f.Opponent.SendGameOver();
        f.Step(5);
        Assert.Equal(DuelManager.State.Countdown, duel.currentState);
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.Game, 4));
        f.Opponent.SendGameOver();
        f.Run(0.5f);
        Assert.Equal(DuelManager.State.Game, duel.currentState);

        // Even the master's "GameOver" waits for this player to fall.
        Assert.True(f.Room.SetMasterClient(f.Room.PlayerListOthers.Single()));
        Assert.True(f.RunUntil(() => !f.Room.IsMasterClient, 1));
        f.Opponent.SendGameOver();
        f.Run(0.5f);
        Assert.Equal(DuelManager.State.Game, duel.currentState);
    }
}
