/*
 * Runs the room service on loopback and checks it through RoomClient instances: sign-in with a
 * stored secret, properties, calls, the master role, the shared clock and leaving. xUnit creates
 * the class anew for each test case, so InitializeAsync gives every case its own server and
 * DisposeAsync stops it. Most tests sign clients in with SignIn, seat them with JoinRoom, and then
 * wait in ServerFixture.PumpUntil. That wait dispatches only the clients passed to it, so a test
 * has to list those whose events or state it is waiting for.
 */
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// tests that name the same collection.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class RoomServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished, which xUnit awaits before it calls the test method.
    /// </summary>
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Subscribes before connecting so the authentication reply cannot be missed, then pumps this
    /// client alone until it is ready. The reply must have arrived by then. Returns the client it
    /// was given, so calls can be chained; use it only where sign-in is expected to succeed, since
    /// it asserts on failure.
    /// </summary>
    private static RoomClient SignIn(RoomClient client, string userId, string name)
    {
        IReadOnlyDictionary<string, object>? reply = null;
        client.CustomAuthenticationResponse += data => reply = data;
        Assert.True(client.ConnectUsingSettings(AuthenticationValues.Custom(userId, name), "1.0"));
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady, client), $"{userId} did not sign in");
        Assert.NotNull(reply);
        return client;
    }

    /// <summary>
    /// Seats the clients one at a time, so the first one creates the room and the later ones find
    /// it. MaxPlayers is 2, which bounds how many clients a call can pass.
    /// </summary>
    private static void JoinRoom(string room, params RoomClient[] clients)
    {
        foreach (var client in clients)
        {
            Assert.True(client.JoinLobby());
            Assert.True(ServerFixture.PumpUntil(() => client.InLobby, client));
            Assert.True(client.JoinOrCreateRoom(room, new RoomOptions { IsVisible = false, MaxPlayers = 2 }));
            Assert.True(ServerFixture.PumpUntil(() => client.InRoom, client));
        }
        // An earlier client learns of a later one only through its own dispatch, so all are pumped
        // until each counts everyone. Tests that call PlayerListOthers.Single() right afterwards
        // depend on this.
        Assert.True(ServerFixture.PumpUntil(() => clients.All(c => c.PlayerCount == clients.Length), clients));
    }

    [Fact]
    public async Task A_second_server_on_a_room_port_in_use_fails_to_start_instead_of_sharing_it()
    {
        using var folder = new TempFolder();
        // The second server has its own database file, which leaves the room port held by the
        // fixture as the clash under test.
        var options = Halvorin.Server.ServerOptions.Loopback(folder.File("other.db")) with { RoomPort = server.Services.Rooms.Port, RoomListeners = 2 };

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            Halvorin.Server.OnlineServices.StartAsync(options, Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance));

        Assert.Contains(server.Services.Rooms.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message, StringComparison.Ordinal);
        // A sign-in after the failed start shows that the first server still receives the traffic
        // on its port.
        var client = SignIn(server.NewRoomClient(), "still-served", "Still");
        Assert.True(client.IsConnectedAndReady);
    }

    [Fact]
    public void A_new_player_gets_the_starting_rating_and_a_secret_that_signs_it_in_again()
    {
        var secrets = new MemorySecrets();
        var first = server.NewRoomClient(secrets);
        IReadOnlyDictionary<string, object>? reply = null;
        first.CustomAuthenticationResponse += data => reply = data;
        first.ConnectUsingSettings(AuthenticationValues.Custom("u-new", "Ana"), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => first.IsConnectedAndReady, first));

        Assert.Equal("Ana", reply!["name"]);
        Assert.Equal(25f, float.Parse((string)reply["mu"], System.Globalization.CultureInfo.InvariantCulture));
        // Ratings travel as invariant-culture strings, hence the parsing. The starting sigma is a
        // third of mu, 25 / 3 = 8.33333, compared to five decimals because the text form may
        // round.
        Assert.Equal(25f / 3f, float.Parse((string)reply["sigma"], System.Globalization.CultureInfo.InvariantCulture), 5);
        Assert.True(secrets.Saved.ContainsKey("u-new"));
        Assert.False(string.IsNullOrEmpty(first.MatchmakingTicket));
        first.Disconnect();

        // Shares the first client's store, so the secret saved under "u-new" is available to this
        // sign-in.
        var again = server.NewRoomClient(secrets);
        SignIn(again, "u-new", "Ana");
    }

    /// <summary>
    /// With false the second store is empty; with true it holds a secret the server did issue, but
    /// to "u-other", filed under "u-owned". Both must fail, so a secret has to belong to the id it
    /// is presented for.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_known_id_without_its_own_secret_is_refused(bool withAnotherIdsSecret)
    {
        var owner = new MemorySecrets();
        SignIn(server.NewRoomClient(owner), "u-owned", "Owner").Disconnect();
        var intruder = new MemorySecrets();
        if (withAnotherIdsSecret)
        {
            SignIn(server.NewRoomClient(intruder), "u-other", "Other").Disconnect();
            intruder.Saved["u-owned"] = intruder.Saved["u-other"];
        }

        var client = server.NewRoomClient(intruder);
        string? failed = null, disconnected = null;
        client.CustomAuthenticationFailed += reason => failed = reason;
        client.Disconnected += cause => disconnected = cause;
        client.ConnectUsingSettings(AuthenticationValues.Custom("u-owned", "Intruder"), "1.0");

        // Waits for the disconnect and only then checks the failure event, so the refusal must
        // have been reported by the time the connection closes.
        Assert.True(ServerFixture.PumpUntil(() => disconnected is not null, client));
        Assert.NotNull(failed);
        Assert.False(client.IsConnectedAndReady);
        // The refused attempt carried the name "Intruder"; the stored player must not have taken
        // it.
        Assert.Equal("Owner", server.Services.Players.Find("u-owned")!.Name);
    }

    [Fact]
    public void A_players_properties_reach_the_room_it_joins_after_signing_in_again_elsewhere()
    {
        // As a game that follows a cluster's match to another room service: its session there starts empty.
        var secrets = new MemorySecrets();
        var a = SignIn(server.NewRoomClient(secrets), "u-moving", "Moving");
        // Set before any room is joined, so the values have to be kept through the disconnect and
        // handed over when the room is entered.
        a.SetLocalPlayerProperties(new PropertyTable { ["mu"] = 27.5f, ["rating"] = 1100, ["multiplier"] = 1.5f });
        bool left = false;
        a.Disconnected += _ => left = true;
        a.Disconnect();
        Assert.True(ServerFixture.PumpUntil(() => left, a));
        Assert.True(a.ConnectTo("127.0.0.1", server.Services.Rooms.Port, AuthenticationValues.Custom("u-moving", "Moving"), "1.0"));
        Assert.True(ServerFixture.PumpUntil(() => a.IsConnectedAndReady, a));
        var b = SignIn(server.NewRoomClient(), "u-waiting", "Waiting");

        JoinRoom("r-moved", a, b);

        var seen = b.PlayerListOthers.Single().Properties;
        // Read with the types they were set with: rating as an int, the other two as floats.
        Assert.Equal((27.5f, 1100, 1.5f), ((float)seen["mu"], (int)seen["rating"], (float)seen["multiplier"]));
    }

    [Fact]
    public async Task Two_members_share_typed_properties_calls_in_order_with_one_stamp_and_the_master_role()
    {
        // The server's clock is driven past the countdown, before which the duel's waves and end are refused.
        var clock = new FakeTimeProvider();
        // A second server, because the one from InitializeAsync runs on the system clock and
        // cannot be moved by the test.
        await using var driven = await ServerFixture.StartAsync(clock: clock);
        var a = SignIn(driven.NewRoomClient(), "ua", "A");
        var b = SignIn(driven.NewRoomClient(), "ub", "B");
        a.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = true, ["rating"] = 1400, ["mu"] = 25f, ["t"] = 1.5, ["skin"] = "s1" });
        b.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = false });
        JoinRoom("r1", a, b);

        // Types survive the trip, and a later change reaches the other member.
        var seenByB = b.PlayerListOthers.Single().Properties;
        Assert.Equal((true, 1400, 25f, 1.5, "s1"), ((bool)seenByB["isTeam1"], (int)seenByB["rating"], (float)seenByB["mu"], (double)seenByB["t"], (string)seenByB["skin"]));
        a.SetLocalPlayerProperties(new PropertyTable { ["isReady"] = true });
        Assert.True(ServerFixture.PumpUntil(() => b.PlayerListOthers.Single().Properties.ContainsKey("isReady"), a, b));

        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        var calls = new List<(string Client, string Method, object[] Args, double Stamp)>();
        IRoomView? viewOnB = null;
        // Subscribed before the object is created, and the call handler is attached inside the
        // event, so b is listening before the first call is made.
        b.RoomObjectCreated += info =>
        {
            viewOnB = info.View;
            info.View.CallReceived += call => calls.Add(("b", call.Method, call.Arguments.ToArray(), call.SentServerTime));
        };
        var viewOnA = a.InstantiateRoomObject("DuelManager", System.Numerics.Vector2.Zero)!;
        viewOnA.CallReceived += call => calls.Add(("a", call.Method, call.Arguments.ToArray(), call.SentServerTime));
        Assert.True(ServerFixture.PumpUntil(() => viewOnB is not null, a, b));
        Assert.Equal("DuelManager", viewOnB!.TemplateName);

        viewOnA.CallToAll("CountdownStart");
        Assert.Single(calls); // the sender's own handler ran inside the call
        Assert.True(ServerFixture.PumpUntil(() => calls.Count == 2, a, b));
        clock.Advance(TimeSpan.FromSeconds(3));
        viewOnA.CallToAll("NewNpcWaveInfo", "1000 | 0001", 1.25f);
        viewOnA.CallToAll("GameOver");
        // Two entries exist from CountdownStart; two more calls heard by two clients add four,
        // giving six.
        Assert.True(ServerFixture.PumpUntil(() => calls.Count == 6, a, b));
        var onB = calls.Where(c => c.Client == "b").ToList();
        Assert.Equal(["CountdownStart", "NewNpcWaveInfo", "GameOver"], onB.Select(c => c.Method));
        Assert.Equal(["1000 | 0001", 1.25f], onB[1].Args);
        // a handled the call before b had received it, yet both must report exactly the same
        // stamp, so it cannot be each receiver's own reading.
        Assert.Equal(calls.First(c => c.Client == "a").Stamp, onB[0].Stamp);

        Assert.True(a.SetMasterClient(a.PlayerListOthers.Single()));
        Assert.True(ServerFixture.PumpUntil(() => b.IsMasterClient && !a.IsMasterClient, a, b));
        // a has handed the role over by now, so its second request is turned down at once.
        Assert.False(a.SetMasterClient(a.PlayerListOthers.Single()));
    }

    [Fact]
    public void Both_members_read_the_same_server_clock()
    {
        var a = SignIn(server.NewRoomClient(), "ca", "A");
        var b = SignIn(server.NewRoomClient(), "cb", "B");
        // Both clients need a number of time samples before their estimates of the server clock
        // are compared.
        Assert.True(ServerFixture.PumpUntil(() => a.TimeSampleCount >= 15 && b.TimeSampleCount >= 15, a, b));

        double difference = Math.Abs(a.ServerTime - b.ServerTime);
        // Checked as well as the difference between the clients, since two estimates could agree
        // and both be wrong.
        double fromServer = Math.Abs(a.ServerTime - server.Services.Rooms.ServerTime);

        Assert.InRange(difference, 0, 0.005);
        Assert.InRange(fromServer, 0, 0.005);
    }

    [Fact]
    public void A_paused_queue_dispatches_nothing_until_resumed_then_all_in_order()
    {
        var a = SignIn(server.NewRoomClient(), "pa", "A");
        var b = SignIn(server.NewRoomClient(), "pb", "B");
        JoinRoom("r-pause", a, b);
        var changes = new List<int>();
        b.RoomPropertiesChanged += c => changes.Add((int)c["n"]);
        b.IsMessageQueueRunning = false;

        for (int i = 1; i <= 3; i++)
            a.SetRoomProperties(new PropertyTable { ["n"] = i });
        // Once a sees n at 3, the server has processed all three changes. b is pumped here too,
        // and its paused queue must hold back whatever arrives.
        Assert.True(ServerFixture.PumpUntil(() => a.RoomProperties.TryGet<int>("n", out int n) && n == 3, a, b));
        // Leaves time for the messages to reach b; without it an empty list could just mean that
        // they were still on their way.
        Thread.Sleep(50);
        b.DispatchIncomingMessages();
        Assert.Empty(changes);

        b.IsMessageQueueRunning = true;
        Assert.True(ServerFixture.PumpUntil(() => changes.Count == 3, b));
        Assert.Equal([1, 2, 3], changes);
    }

    [Fact]
    public void A_member_who_leaves_is_seen_leaving_and_the_other_becomes_master()
    {
        var a = SignIn(server.NewRoomClient(), "la", "A");
        var b = SignIn(server.NewRoomClient(), "lb", "B");
        JoinRoom("r-leave", a, b);
        RoomPlayer? left = null;
        b.PlayerLeftRoom += p => left = p;

        a.Disconnect();

        Assert.True(ServerFixture.PumpUntil(() => left is not null, a, b));
        Assert.Empty(b.PlayerListOthers);
        // a entered first and so held the master role; b can have it only because a left.
        Assert.True(b.IsMasterClient);
    }

    [Fact]
    public void Sign_in_again_elsewhere_closes_the_older_session()
    {
        var secrets = new MemorySecrets();
        var first = SignIn(server.NewRoomClient(secrets), "twice", "A");
        string? cause = null;
        first.Disconnected += c => cause = c;

        // Uses the same secret store, so this sign-in is accepted. It pumps only the new client,
        // which is why the older one learns of its closing in the wait below.
        SignIn(server.NewRoomClient(secrets), "twice", "A");

        Assert.True(ServerFixture.PumpUntil(() => cause is not null, first));
        Assert.Equal("signed in elsewhere", cause);
    }
}
