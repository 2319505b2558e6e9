/*
 * Drives the client's search for a duel against a fake matchmaking transport, from the first
 * connection to a match, a refusal or a cancel. Each test builds its own DuelFixture and advances
 * the game by hand with Step, Run or RunUntil, so a change made by the test shows up only after
 * the steps that follow it. The usual path is to start the search, wait for a connection to appear
 * on the transport, accept it, then let the fake server answer and check the status, room, scene
 * or popup. Searches start either by setting shouldBeSearching and calling SearchForGames, or
 * through the popup and menu that a player would use.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Tests.Duel;

public class MatchmakingTests
{
    /// <summary>
    /// Reads the announcement sent on a connection. Assert.Single also makes it fail if the client
    /// sent nothing or more than one message there, and a message that can't be parsed fails with
    /// the parser's error.
    /// </summary>
    private static ConnectionMessage Announced(FakeMatchmakingTransport.Connection c)
    {
        Assert.True(ConnectionMessage.TryRead(Assert.Single(c.Sent), out var message, out var error), error);
        return message;
    }

    [Fact]
    public void TurnedAwayTwiceForPriorityTheThirdAnnouncementCarriesPriorityTwoAndANewSearchStartsAtZero()
    {
        using var f = new DuelFixture();
        f.Matchmaking.shouldBeSearching = true;
        f.Matchmaking.SearchForGames();
        Assert.True(f.RunUntil(() => f.Transport.Connections.Count == 1, 2));
        for (int turn = 0; turn < 2; turn++)
        {
            // Held in a local because the refusal below makes the client reconnect, after which
            // Last is a different connection.
            var c = f.Transport.Last;
            f.Transport.Accept(c);
            f.Step(2);
            Assert.Equal(MatchmakingManager.status.SearchingGame, f.Matchmaking.currentStatus);
            f.Transport.TurnAway(c, TurnAwayMessage.PriorityReason);
            f.Step(2);
            // Reconnected at once, still searching.
            Assert.Equal(turn + 2, f.Transport.Connections.Count);
            Assert.Equal(MatchmakingManager.status.SearchingGame, f.Matchmaking.currentStatus);
        }
        f.Transport.Accept(f.Transport.Last);
        f.Step(2);
        // Connections are listed in the order they were opened: the first announces 0, and the two
        // refusals for priority raise the next ones to 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, f.Transport.Connections.Select(c => Announced(c).Priority));
        // Whatever the player's rating data, the announcement is 25 and 5, to the duel port.
        Assert.All(f.Transport.Connections, c => Assert.Equal((25.0, 5.0, MatchmakingManager.port, "127.0.0.1"),
            (Announced(c).Mu, Announced(c).Sigma, c.Port, c.Host)));
        // The sign-in ticket rides along, so the server knows who waits.
        Assert.All(f.Transport.Connections, c => Assert.Equal(f.Room.MatchmakingTicket, Announced(c).Ticket));

        // Another reason ends the search; the next search starts again at 0.
        f.Transport.TurnAway(f.Transport.Last, "full");
        f.Step(2);
        Assert.Equal(MatchmakingManager.status.Idle, f.Matchmaking.currentStatus);
        // The failed search had reached priority 2, so a 0 in the next announcement shows that the
        // count was reset and not carried over.
        f.Matchmaking.SearchForGames();
        f.Step(2);
        f.Transport.Accept(f.Transport.Last);
        f.Step(2);
        Assert.Equal(0, Announced(f.Transport.Last).Priority);
        Assert.Equal(MatchmakingTransportSettings.Duel, f.Transport.Settings);
    }

    [Fact]
    public void CancellingTheSearchClosesTheMatchmakingConnectionWithBye()
    {
        using var f = new DuelFixture();
        f.Matchmaking.shouldBeSearching = true;
        f.Matchmaking.SearchForGames();
        Assert.True(f.RunUntil(() => f.Transport.Connections.Count == 1, 2));
        f.Transport.Accept(f.Transport.Last);
        f.Step(2);
        // Clearing the flag is all the test does to cancel; the manager has to notice it within
        // the next step and close the connection itself.
        f.Matchmaking.shouldBeSearching = false;
        f.Step();
        Assert.Equal(TurnAwayMessage.ByeReason, f.Transport.Last.ClosedWith);
        // The room service stays signed in: the next search goes straight to the lobby.
        Assert.True(f.Room.IsConnectedAndReady);
    }

    [Fact]
    public void TheMatchJoinsTheNamedRoomWithTeamAndReadinessAndLoadsTheDuelScene()
    {
        using var f = new DuelFixture();
        // The local player is on team 2 here, while players[0] remains the local player and
        // players[1] the opponent, whatever the team.
        f.SearchAndMatch(isTeam1: false);
        Assert.Equal(DuelFixture.RoomName, f.Room.RoomName);
        Assert.Equal(false, f.Room.LocalPlayer.Properties["isTeam1"]);
        Assert.Equal(TurnAwayMessage.ByeReason, f.Transport.Last.ClosedWith);
        Assert.Equal(SceneIndex.Duel, f.World.Scenes.ActiveIndex);
        Assert.True(f.Room.IsMessageQueueRunning);
        Assert.Contains("MatchedWithOpponent", File.ReadAllText(Path.Combine(f.Game.ProfileDir, "analytics.log")));
        Assert.Contains("DuelStarted", File.ReadAllText(Path.Combine(f.Game.ProfileDir, "analytics.log")));
        // Team 2's score key is this player's.
        f.Opponent.Join(DuelFixture.RoomName, isTeam1: true);
        f.Opponent.ScoreTo(9);
        f.Step(2);
        Assert.Equal(9, f.Matchmaking.players[1].score);
        Assert.Equal(0, f.Matchmaking.players[0].score);

        // The echo of an earlier write of the own score, arriving after a newer kill, leaves the newer count.
        f.Room.SetRoomProperties(new PropertyTable { { "team2Score", 4 } });
        // The room property holding 4 is written first and the local score raised to 5 before any
        // step runs, so the older value is handled when the newer one is already in place. Taking
        // it over would drop the score from 5 to 4.
        f.Matchmaking.players[0].score = 5;
        f.Step(2);
        Assert.Equal(5, f.Matchmaking.players[0].score);
        Assert.Equal(9, f.Matchmaking.players[1].score);
    }

    /// <summary>
    /// The account and the hat are changed before the search starts, because signing in is what
    /// reads the rating and publishes the properties. An account of 30 and 5 must give a rating of
    /// 1600, both in memory and in PlayerPrefs.
    /// </summary>
    [Fact]
    public void SignInWritesTheRatingFromTheReplyAndPublishesThePropertiesInOrder()
    {
        using var f = new DuelFixture();
        var (id, _) = MatchmakingManager.LocalUser();
        f.Hub.Accounts[id] = (30f, 5f);
        // A hat without a wield slot publishes no hat key.
        var hats = SetupManager.data!.itemCategories[1];
        hats.equippedItem!.wieldSlots.Clear();
        f.Matchmaking.shouldBeSearching = true;
        f.Matchmaking.SearchForGames();
        f.Step(3);
        Assert.Equal(1600, SetupManager.rating);
        Assert.Equal(1600, PlayerPrefs.GetInt("rating", 0));
        Assert.Equal(SetupManager.playerName, f.Room.NickName);
        var keys = f.Room.LocalPlayer.Properties.Keys.ToList();
        // Comparing the whole list checks the order and also that no hat key slipped in.
        Assert.Equal(new[] { "mu", "sigma", "rating", "mastery", "multiplier", "weaponLevel", "weapon", "bracelet", "cape", "skin", "victoryPose" }, keys);
        Assert.Equal(30f, f.Room.LocalPlayer.Properties["mu"]);
        Assert.Equal(0f, f.Room.LocalPlayer.Properties["multiplier"]);
        // The connection is never accepted in this test, so the search stops at this status.
        Assert.Equal(MatchmakingManager.status.ConnectingMatchmakingServer, f.Matchmaking.currentStatus);
    }

    /// <summary>
    /// The status is written straight into the manager after a first step, so each text is checked
    /// without playing the search up to that point.
    /// </summary>
    [Theory]
    [InlineData(MatchmakingManager.status.ConnectingLobby, "connecting")]
    [InlineData(MatchmakingManager.status.ConnectingMatchmakingServer, "connecting")]
    [InlineData(MatchmakingManager.status.SearchingGame, "lookingForOpponent")]
    [InlineData(MatchmakingManager.status.StartingGame, "connecting")]
    public void TheInfoPopupSaysWhereTheSearchStands(MatchmakingManager.status status, string textId)
    {
        using var f = new DuelFixture();
        var popup = f.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).Single();
        popup.Open();
        f.Step();
        f.Matchmaking.currentStatus = status;
        f.Step();
        // Only the text and its first dot are compared, which leaves room for whatever follows
        // them.
        Assert.StartsWith(Translator.TranslateText(textId) + ".", popup.infoText!.Text);
        Assert.True(popup.isOpen);
        // Going idle with no failure to report closes the popup, and that in turn clears the wish
        // to search.
        f.Matchmaking.currentStatus = MatchmakingManager.status.Idle;
        f.Step();
        Assert.False(popup.isOpen);
        Assert.False(f.Matchmaking.shouldBeSearching);
    }

    /// <summary>
    /// The first click finds no stored name and opens the name popup. Closing that popup, even with
    /// nothing typed, leads on to the duel popup and starts the search, and it is enough for the
    /// second click to skip the question.
    /// </summary>
    [Fact]
    public void TheDuelButtonAsksForANameOnlyTheFirstTime()
    {
        using var f = new DuelFixture();
        var menu = f.World.Find<Halvorin.Game.FrontEnd.MainMenuPanel>()!;
        Assert.NotNull(f.World.FindObject("duel"));
        Assert.False(PlayerPrefs.HasKey("name"));
        menu.DuelClicked();
        Assert.True(menu.namePopup!.isOpen);
        Assert.False(menu.duelPopup!.isOpen);
        menu.namePopup.Close();
        Assert.True(menu.duelPopup.isOpen);
        Assert.True(f.Matchmaking.shouldBeSearching);
        menu.duelPopup.Close();
        f.Run(0.5f);
        menu.DuelClicked();
        Assert.False(menu.namePopup.isOpen);
        Assert.True(menu.duelPopup.isOpen);
    }

    /// <summary>
    /// Both messages arrive on an accepted connection while the client is searching; neither may
    /// change the status, load the duel scene or end the search.
    /// </summary>
    [Fact]
    public void AMalformedMatchMessageIsDroppedAndTheSearchGoesOn()
    {
        using var f = new DuelFixture();
        f.Matchmaking.shouldBeSearching = true;
        f.Matchmaking.SearchForGames();
        Assert.True(f.RunUntil(() => f.Transport.Connections.Count == 1, 2));
        f.Transport.Accept(f.Transport.Last);
        f.Step(2);
        f.Transport.SendData(f.Transport.Last, [75, 0xFF]);
        f.Transport.SendData(f.Transport.Last, [12, 1, 2]);
        f.Step(3);
        Assert.Equal(MatchmakingManager.status.SearchingGame, f.Matchmaking.currentStatus);
        Assert.Equal(SceneIndex.MainMenu, f.World.Scenes.ActiveIndex);
    }
    [Theory]
    [InlineData("", "127.0.0.1", 1946)]
    [InlineData("10.1.2.3", "10.1.2.3", 1946)]
    [InlineData("10.1.2.3:24460", "10.1.2.3", 24460)]
    [InlineData("duel.example:1946", "duel.example", 1946)]
    [InlineData("[::1]:24460", "::1", 24460)]
    [InlineData("10.1.2.3:0", "127.0.0.1", 1946)]
    [InlineData("10.1.2.3:70000", "127.0.0.1", 1946)]
    public void TheSearchGoesToTheHostAndPortTheStartupDataNames(string duelIp, string host, int port)
    {
        using var f = new DuelFixture();
        SetupManager.duelIp = duelIp;
        f.Matchmaking.shouldBeSearching = true;
        f.Matchmaking.SearchForGames();
        Assert.True(f.RunUntil(() => f.Transport.Connections.Count == 1, 2));
        Assert.Equal((host, port), (f.Transport.Last.Host, f.Transport.Last.Port));
    }

    /// <summary>A search that cannot reach its server says so and stays until the player closes it.</summary>
    [Theory]
    [InlineData(false, "ConnectionFailed", MatchmakingManager.UnreachableText)]
    [InlineData(true, "Timeout", MatchmakingManager.UnreachableText)]
    [InlineData(true, "RemoteConnectionClose", MatchmakingManager.UnreachableText)]
    [InlineData(true, "no opponent", null)]
    public void ASearchThatLosesItsServerSaysSoInThePopup(bool answered, string reason, string? textId)
    {
        using var f = new DuelFixture();
        var popup = f.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).Single();
        // Opening the popup is enough to start the search; this test never sets the flag or calls
        // SearchForGames.
        popup.Open();
        Assert.True(f.RunUntil(() => f.Transport.Connections.Count == 1, 2));
        if (answered)
        {
            f.Transport.Accept(f.Transport.Last);
            f.Step(2);
        }
        f.Transport.TurnAway(f.Transport.Last, reason);
        f.Step(3);
        Assert.Equal(MatchmakingManager.status.Idle, f.Matchmaking.currentStatus);
        // A null textId marks a reason given by a server that was reached, which closes the popup
        // like any other idle state. The other reasons mean the server was lost, so the popup
        // stays open with its message although the status is idle too.
        if (textId == null)
        {
            Assert.False(popup.isOpen);
            return;
        }
        Assert.True(popup.isOpen);
        Assert.Equal(Translator.TranslateText(textId), popup.infoText!.Text);
        Assert.DoesNotContain("\n", popup.infoText.Text);
        popup.Close();
        f.Step();
        Assert.False(f.Matchmaking.shouldBeSearching);
        // The next search starts afresh.
        popup.Open();
        f.Step();
        Assert.Null(f.Matchmaking.searchFailure);
        // The slice is one character longer than the translation so that it takes in the first
        // dot: a text of 10 characters is compared over 11.
        Assert.Equal(Translator.TranslateText("connecting") + ".", popup.infoText.Text[..(Translator.TranslateText("connecting").Length + 1)]);
    }

    [Fact]
    public void ARefusedSignInSaysSoInThePopup()
    {
        using var f = new DuelFixture();
        // Signing out first makes the search sign in again, which gives RefuseNextSignIn something
        // to refuse.
        f.Room.Disconnect();
        f.Step(2);
        var popup = f.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).Single();
        f.Room.RefuseNextSignIn = "this user id needs its secret";
        popup.Open();
        f.Step(3);
        Assert.True(popup.isOpen);
        // The player sees the fixed translated text, not the reason the service gave.
        Assert.Equal(Translator.TranslateText(MatchmakingManager.SignInRefusedText), popup.infoText!.Text);
    }
}
