/*
 * Checks who may write which duel score, when a result may be taken and who may enter a matched
 * room, by calling DuelAuthority on hand-built rooms. Duel seats both players with a last score
 * each, and the score tests send property changes against that state. A refusal comes back as text
 * and null means accepted, so the expected strings also pin which rule refused.
 */
using Halvorin.Net.Rooms;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Rooms;

namespace Halvorin.Tests.Server;

/// <summary>The duel's rules in a room, checked as plain objects: no server, no sockets, no clock.</summary>
public class DuelAuthorityTests
{
    /// <summary>
    /// Ana is team 1 with a last score of 4 and bo is team 2 with 7; the values in the cases below
    /// sit just around these two numbers.
    /// </summary>
    private static (Room Room, RoomSession Team1, RoomSession Team2) Duel(int team1Last = 4, int team2Last = 7)
    {
        var room = new Room(1, "duel-1", new RoomOptions { MaxPlayers = 2 }, new MatchAssignment("duel-1", "ana", "bo", DateTime.MaxValue));
        var team1 = new RoomSession(null!, 0, 1) { UserId = "ana", Team = true, ActorNumber = 1, Room = room };
        var team2 = new RoomSession(null!, 0, 1) { UserId = "bo", Team = false, ActorNumber = 2, Room = room };
        room.Members.AddRange([team1, team2]);
        // Actor 1 is ana, so in these tests a change from team 1 is also a change from the master.
        room.MasterActor = 1;
        room.Team1UserId = "ana";
        room.Team2UserId = "bo";
        room.Team1LastScore = team1Last;
        room.Team2LastScore = team2Last;
        return (room, team1, team2);
    }

    /// <summary>
    /// The forward flag marks a final update. The last row repeats the first with the flag set: the
    /// same 5 that passes as an ordinary write is refused, because a final update must carry both
    /// scores.
    /// </summary>
    [Theory]
    [InlineData(true, "team1Score", 5, false, null)]        // own key
    [InlineData(false, "team2Score", 8, false, null)]
    [InlineData(false, "team1Score", 5, false, "team1Score is not this player's to write")]  // the other's key
    [InlineData(true, "team2Score", 7, false, null)]        // the master repeats what the other last wrote
    [InlineData(true, "team2Score", 8, false, "team2Score is not this player's to write")]   // but never more
    [InlineData(true, "team1Score", -1, false, "team1Score is not this player's to write")]  // no negative score
    [InlineData(true, "team1Score", 5, true, "the final scores come from the master and match what each player wrote")] // final needs both
    public void WhoMayWriteWhichScore(bool fromTeam1, string key, int value, bool forward, string? refusal)
    {
        var (room, team1, team2) = Duel();
        Assert.Equal(refusal, DuelAuthority.ScoresRefusal(room, fromTeam1 ? team1 : team2, new PropertyTable { { key, value } }, forward, out _));
    }

    /// <summary>
    /// Bo last wrote 7, so a final 6 is refused although it is lower: the master must repeat the
    /// other's score exactly. In the last row the numbers match, but bo is not the master and may
    /// not send ana's score.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 7, null)]     // the master's final update carries what each player last wrote
    [InlineData(true, 9, 7, null)]     // its own key counts as its latest write
    [InlineData(true, 4, 6, "team2Score is not this player's to write")]    // not what the other wrote
    [InlineData(false, 4, 7, "team1Score is not this player's to write")]
    public void TheFinalScores(bool fromMaster, int score1, int score2, string? refusal)
    {
        var (room, team1, team2) = Duel();
        var changes = new PropertyTable { { "team1Score", score1 }, { "team2Score", score2 } };
        Assert.Equal(refusal, DuelAuthority.ScoresRefusal(room, fromMaster ? team1 : team2, changes, forward: true, out bool final));
        // The out flag is set only for an accepted update, so a refused one cannot be taken for
        // the end of the duel.
        Assert.Equal(refusal is null, final);
    }

    [Fact]
    public void ARoomIsRatedOnceAndOnlyAsAMatchedDuel()
    {
        var (room, _, _) = Duel();
        Assert.Equal(new Halvorin.Server.Players.DuelOutcome("duel-1", "ana", "bo", 4, 7), DuelAuthority.Outcome(room));
        // TakeResult changes the room: the first call claims the result and later ones get false,
        // which keeps a repeated final update from being rated twice.
        Assert.True(DuelAuthority.TakeResult(room));
        Assert.False(DuelAuthority.TakeResult(room));
        // Both team ids are set but the match assignment is null, and that alone leaves the room
        // without an outcome to rate.
        var open = new Room(2, "open", new RoomOptions(), null) { Team1UserId = "ana", Team2UserId = "bo" };
        Assert.Null(DuelAuthority.Outcome(open));
    }

    [Fact]
    public void OnlyThePairMatchmakingNamedGetsIntoItsRoomInItsTeams()
    {
        var room = new Room(1, "duel-1", new RoomOptions { MaxPlayers = 2 }, new MatchAssignment("duel-1", "ana", "bo", DateTime.MaxValue));
        Assert.True(DuelAuthority.TryTeamFor(new RoomSession(null!, 0, 1) { UserId = "bo" }, room, out bool? team, out _));
        // Bo is the second name in the assignment, hence team false. The value is nullable, and
        // this assertion would fail on null as well.
        Assert.False(team);
        var stranger = new RoomSession(null!, 0, 1) { UserId = "eve" };
        Assert.False(DuelAuthority.TryTeamFor(stranger, room, out _, out string? refusal));
        Assert.Equal("this room belongs to another match", refusal);
        var lying = new RoomSession(null!, 0, 1) { UserId = "ana" };
        // Ana is named first and so belongs to team 1; a player of the right pair is still turned
        // away when their own flag contradicts that.
        lying.Properties["isTeam1"] = false;
        Assert.False(DuelAuthority.TryTeamFor(lying, room, out _, out refusal));
        Assert.Equal("the team flag does not match the match", refusal);
    }
}
