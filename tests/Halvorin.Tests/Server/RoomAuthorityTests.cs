/*
 * Checks what the room server allows in a matched duel: who may write which score, when a final
 * score changes ratings, and what happens to strangers, garbage, floods and members who vanish.
 * InitializeAsync brings each test to the same point, with t1 and t2 in the assigned room, t1 as
 * master and the fight begun. Tests then send through team1 and team2 and judge by the room
 * properties, the server's log lines, the stored players and the finished list. The clients take
 * in messages only while pumped, so waits on them go through Pump or PumpUntil.
 */
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

[Collection(LoopbackNetwork.Name)]
public sealed class RoomAuthorityTests : IAsyncLifetime
{
    /// <summary>
    /// The assignment and the joins use the same name, which is what makes the room the matched
    /// one.
    /// </summary>
    private const string Room = "duel-test";
    /// <summary>
    /// Filled by Recorder under a lock on this list, because results can arrive on a server thread
    /// while a test reads.
    /// </summary>
    private readonly List<DuelOutcome> finished = new();
    private ServerFixture server = null!;
    private RoomClient team1 = null!;
    private RoomClient team2 = null!;

    /// <summary>One wave of 40 brutes: 80 points, more than any score these tests write.</summary>
    public static readonly string BigWave = new string('2', 20) + " | " + new string('2', 20);

    private readonly FakeTimeProvider clock = new();
    private IRoomView duel = null!;

    public async Task InitializeAsync()
    {
        // Raw clients write the scores by hand and fight nothing: the authority's rules, without proofs.
        server = await ServerFixture.StartAsync(scoreProofs: false, clock: clock);
        // The recorder and the assignment have to be in place before the first join, which creates
        // the room.
        server.Services.Context.DuelResults.Add(new Recorder(finished));
        server.Services.Context.Assignments.Add(new MatchAssignment(Room, "t1", "t2", DateTime.UtcNow.AddMinutes(5)));
        // The order matters: t1 creates the room by joining first and so becomes its master, the
        // role that BeginFight and the final scores rely on.
        team1 = Join("t1", true);
        team2 = Join("t2", false);
        Assert.True(Pump(() => team1.PlayerCount == 2 && team2.PlayerCount == 2));
        duel = BeginFight(team1, team2, clock);
        // Announced before any score is written, because the points in this wave are what the
        // tests' scores, 12 at most, have to fit into.
        duel.CallToAll("NewNpcWaveInfo", BigWave, 1f);
    }

    /// <summary>The master makes the duel object and counts down, and the server's clock is moved past the countdown.</summary>
    internal static IRoomView BeginFight(RoomClient master, RoomClient other, FakeTimeProvider clock)
    {
        IRoomView? seen = null;
        // Subscribed before the object is made, so the event cannot be missed. The other member
        // seeing the object shows that it went through the server.
        other.RoomObjectCreated += info => seen = info.View;
        var view = master.InstantiateRoomObject("DuelManager", System.Numerics.Vector2.Zero)!;
        Assert.True(ServerFixture.PumpUntil(() => seen is not null, master, other));
        int calls = 0;
        seen!.CallReceived += _ => calls++;
        view.CallToAll("CountdownStart");
        // When the other member hears the call, the server has handled it. Moving the clock
        // earlier could put the whole countdown before its own start.
        Assert.True(ServerFixture.PumpUntil(() => calls == 1, master, other));
        clock.Advance(TimeSpan.FromSeconds(DuelManager.CountdownSeconds));
        return view;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private sealed class Recorder(List<DuelOutcome> into) : IDuelResultSink
    {
        public Task DuelFinishedAsync(DuelOutcome outcome)
        {
            lock (into)
                into.Add(outcome);
            return Task.CompletedTask;
        }
    }

    private bool Pump(Func<bool> condition) => ServerFixture.PumpUntil(condition, team1, team2);

    /// <summary>
    /// Goes through the steps of a real client: sign in, set the team, enter the lobby, join the
    /// room. The last wait is not asserted here; InitializeAsync checks instead that both members
    /// see two players.
    /// </summary>
    private RoomClient Join(string userId, bool? isTeam1, MemorySecrets? secrets = null)
    {
        var client = server.NewRoomClient(secrets);
        client.ConnectUsingSettings(AuthenticationValues.Custom(userId, userId), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady, client));
        if (isTeam1 is bool flag)
            client.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = flag, ["isReady"] = false });
        client.JoinLobby();
        Assert.True(ServerFixture.PumpUntil(() => client.InLobby, client));
        client.JoinOrCreateRoom(Room, new RoomOptions { IsVisible = false, MaxPlayers = 2 });
        ServerFixture.PumpUntil(() => client.InRoom, client);
        return client;
    }

    /// <summary>
    /// Waits until each client still in the room sees the value, so it also proves that the server
    /// accepted the write. A client that was let go is left out, as the update will never reach it.
    /// </summary>
    private void SetScore(RoomClient client, string key, int score)
    {
        client.SetRoomProperties(new PropertyTable { [key] = score });
        Assert.True(Pump(() => new[] { team1, team2 }.Where(c => c.InRoom)
            .All(c => c.RoomProperties.TryGet<int>(key, out int seen) && seen == score)));
    }

    /// <summary>
    /// Builds a message by hand, operation byte first, so that a test can send what the client's
    /// own methods would not.
    /// </summary>
    private static byte[] Raw(RoomOpCode op, Action<BitWriter> fields)
    {
        var writer = new BitWriter();
        writer.WriteByte((byte)op);
        fields(writer);
        return writer.ToArray();
    }

    [Fact]
    public void A_matched_duel_forwarded_twice_moves_both_stored_ratings_once_and_the_next_sign_in_returns_them()
    {
        SetScore(team1, "team1Score", 12);
        SetScore(team2, "team2Score", 7);

        // The same final score is forwarded twice, and only the first may count.
        for (int i = 0; i < 2; i++)
            team1.SetRoomProperties(new PropertyTable { ["team1Score"] = 12, ["team2Score"] = 7 }, forwardToWebHook: true);

        Assert.True(ServerFixture.PumpUntil(() => { lock (finished) return finished.Count == 1; }));
        // Gives a wrongly recorded second result time to turn up before the count is checked again
        // below.
        Thread.Sleep(100);
        var winner = server.Services.Players.Find("t1")!;
        var loser = server.Services.Players.Find("t2")!;
        // Both began at the default of 25, so any movement comes from this duel.
        Assert.True(winner.Mu > 25 && loser.Mu < 25, $"{winner.Mu} {loser.Mu}");
        Assert.Equal((1, 1, 1), (winner.Wins, loser.Losses, finished.Count));
        Assert.Equal(new DuelOutcome(Room, "t1", "t2", 12, 7), finished[0]);
    }

    [Fact]
    public void Both_scores_zero_change_no_rating()
    {
        team1.SetRoomProperties(new PropertyTable { ["team1Score"] = 0, ["team2Score"] = 0 }, forwardToWebHook: true);

        // An unchanged rating cannot be waited for, so the log line serves as the sign that the
        // server has dealt with the final score.
        Assert.True(ServerFixture.PumpUntil(() => server.Lines.Count("ended 0 to 0") == 1));
        Assert.Equal((25.0, 0), (server.Services.Players.Find("t1")!.Mu, server.Services.Players.Find("t1")!.Duels));
    }

    [Fact]
    public async Task A_final_score_accepted_just_before_stopping_is_written_before_the_store_closes()
    {
        SetScore(team1, "team1Score", 9);
        SetScore(team2, "team2Score", 3);
        team1.SetRoomProperties(new PropertyTable { ["team1Score"] = 9, ["team2Score"] = 3 }, forwardToWebHook: true);
        // The other member hearing the final update means the server has taken it.
        Assert.True(Pump(() => team2.RoomProperties.TryGet<int>("team1Score", out int seen) && seen == 9
                               && team2.RoomProperties.TryGet<int>("team2Score", out int other) && other == 3));
        string path = server.DatabasePath;

        // Returns only after the accepted result is written. If the store closed first, the
        // reopened file would show neither the win nor the loss.
        await server.Services.DisposeAsync();

        using var reopened = SqlitePlayerStore.Open(path);
        Assert.Equal((1, 1), (reopened.Find("t1")!.Wins, reopened.Find("t2")!.Losses));
    }

    /// <summary>
    /// Each name picks a case in the switch below; one without a case would send nothing, and the
    /// wait for a refusal would fail.
    /// </summary>
    public static TheoryData<string> Forbidden => new() { "other's properties", "room not joined", "other team's score", "forged final", "final from non-master" };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_write_beyond_the_senders_rights_is_refused_and_the_room_goes_on(string attempt)
    {
        // Puts 10 and 7 on record first, so each attempt has something it could wrongly change or
        // contradict.
        SetScore(team1, "team1Score", 10);
        SetScore(team2, "team2Score", 7);
        int refusedBefore = server.Lines.Count("Room: refused");

        switch (attempt)
        {
            case "other's properties":
                // Sent raw with the other player's actor number, to try a write to properties that
                // are not the sender's.
                team2.SendRaw(Raw(RoomOpCode.SetPlayerProperties, w =>
                {
                    w.WriteInt32(team1.LocalPlayer.ActorNumber);
                    w.WriteBool(false);
                    RoomWire.WriteTable(w, new PropertyTable { ["rating"] = 1 });
                }));
                break;
            case "room not joined":
                // An id 100 above the sender's own room is one it has not joined.
                team2.SendRaw(Raw(RoomOpCode.SetRoomProperties, w =>
                {
                    w.WriteInt32(team2.RoomId + 100);
                    w.WriteBool(false);
                    RoomWire.WriteTable(w, new PropertyTable { ["team2Score"] = 1 });
                }));
                break;
            case "other team's score":
                team2.SetRoomProperties(new PropertyTable { ["team1Score"] = 0 });
                break;
            case "forged final":
                // The master may send a final score, but this one says 3 where team 2 has 7 on
                // record.
                team1.SetRoomProperties(new PropertyTable { ["team1Score"] = 10, ["team2Score"] = 3 }, forwardToWebHook: true);
                break;
            case "final from non-master":
                // Here both scores are right and only the sender is wrong, since team2 is not the
                // master.
                team2.SetRoomProperties(new PropertyTable { ["team1Score"] = 10, ["team2Score"] = 7 }, forwardToWebHook: true);
                break;
        }

        Assert.True(ServerFixture.PumpUntil(() => server.Lines.Count("Room: refused") == refusedBefore + 1));
        Assert.False(team1.PlayerListOthers.Single().Properties.ContainsKey("rating"));
        Assert.Equal((10, 7), ((int)team2.RoomProperties["team1Score"], (int)team2.RoomProperties["team2Score"]));
        // The refused sender may still write its own score, so the refusal cost it neither its
        // place nor the room.
        SetScore(team2, "team2Score", 8);
        Assert.Empty(finished);
    }

    [Fact]
    public void Nobody_else_joins_a_matched_room()
    {
        var third = server.NewRoomClient();
        third.ConnectUsingSettings(AuthenticationValues.Custom("t3", "t3"), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => third.IsConnectedAndReady, third));
        string? failure = null;
        third.JoinRoomFailed += (_, reason) => failure = reason;

        // Asking for three places does not help: the room exists already and admits the two
        // assigned players only.
        third.JoinOrCreateRoom(Room, new RoomOptions { MaxPlayers = 3 });

        Assert.True(ServerFixture.PumpUntil(() => failure is not null, third));
        Assert.False(third.InRoom);
    }

    /// <summary>
    /// One request each to write, to call and to join, as none of them may work without a sign-in.
    /// </summary>
    public static TheoryData<IRoomRequest> BeforeSignIn => new()
    {
        new SetRoomPropertiesRequest(1, false, new PropertyTable { ["team1Score"] = 1 }),
        new CallRequest(1, 1001, nameof(DuelManager.GameOver), 0, []),
        new JoinRoomRequest("before-sign-in", false, 2, 0),
    };

    [Theory]
    [MemberData(nameof(BeforeSignIn))]
    public void A_request_before_signing_in_is_dropped_the_clock_still_answers_and_repeated_ones_let_the_sender_go(IRoomRequest request)
    {
        // Connects at the transport level only and never signs in.
        using var stranger = new Attacks.Stranger(System.Net.IPAddress.Loopback, server.Services.Rooms.Port, ServiceNames.RoomsApp);
        Assert.True(Attacks.Stranger.PollUntil([stranger], () => stranger.Connected));
        var writer = new BitWriter();
        // The clock request is the one thing here that gets an answer before signing in, so it
        // also shows that the connection works.
        new TimeRequest(1.5).Write(writer);
        stranger.Send(writer.ToArray());
        Assert.True(Attacks.Stranger.PollUntil([stranger], () => stranger.LastEvent == RoomEventCode.TimeReply));

        writer.Reset();
        request.Write(writer);
        // Each copy counts as a strike, and reaching MaxStrikes closes the connection.
        for (int i = 0; i < Halvorin.Server.Rooms.RoomServer.MaxStrikes; i++)
            stranger.Send(writer.ToArray());

        Assert.True(Attacks.Stranger.PollUntil([stranger], () => stranger.Closed is not null));
        Assert.Equal("bad messages", stranger.Closed);
        // One log line in all, however many copies were dropped.
        Assert.Equal(1, server.Lines.Count(request.Op + " before signing in"));
        // The single message received is the clock's reply; the dropped requests are not answered.
        Assert.Equal(1, stranger.Received);
        SetScore(team1, "team1Score", 2);
    }

    public static TheoryData<byte[]> Garbage => new()
    {
        new byte[] { 250 },                                             // unknown operation
        new byte[] { (byte)RoomOpCode.SetRoomProperties, 1, 0 },         // cut short
        new byte[] { (byte)RoomOpCode.Call, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, // huge length prefix
        new byte[3000],                                                 // over the size limit
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_is_dropped_with_one_log_line_and_repeated_garbage_lets_the_sender_go(byte[] garbage)
    {
        string? cause = null;
        team2.Disconnected += c => cause = c;

        team2.SendRaw(garbage);
        // The first bad message costs only a log line. The sender stays connected, and the room
        // still takes scores.
        Assert.True(ServerFixture.PumpUntil(() => server.Lines.Count("Room: dropped") == 1));
        Assert.True(team2.IsConnectedAndReady);
        SetScore(team1, "team1Score", 3);

        // Two more, three in all, use up the server's patience and the sender is let go.
        team2.SendRaw(garbage);
        team2.SendRaw(garbage);
        Assert.True(Pump(() => cause is not null));
        Assert.True(Pump(() => team1.PlayerCount == 1));
        // team2 has left the room, so this waits for team1 alone and shows that the room outlives
        // the member.
        SetScore(team1, "team1Score", 4);
    }

    [Fact]
    public void A_flood_is_dropped_and_its_sender_let_go_while_the_other_member_is_served()
    {
        string? cause = null;
        team2.Disconnected += c => cause = c;
        // A valid, small request, so only the number of copies can be the reason for letting the
        // sender go.
        var ping = Raw(RoomOpCode.SetNickName, w => w.WriteString("x"));

        // Sent without pumping in between, so the copies arrive as one burst.
        for (int i = 0; i < 2000; i++)
            team2.SendRaw(ping);

        Assert.True(Pump(() => cause is not null));
        // The whole flood may leave exactly one such line in the log.
        Assert.InRange(server.Lines.Count("let go clients for flooding"), 1, 1);
        SetScore(team1, "team1Score", 5);
    }

    [Fact]
    public void A_member_who_vanishes_is_seen_leaving_within_the_time_out()
    {
        RoomPlayer? left = null;
        team1.PlayerLeftRoom += p => left = p;

        team2.Vanish();

        // Only team1 is pumped, so the server has to notice the silence of team2 by itself.
        Assert.True(ServerFixture.PumpUntil(() => left is not null, team1));
        Assert.True(team1.IsMasterClient);
    }
}
