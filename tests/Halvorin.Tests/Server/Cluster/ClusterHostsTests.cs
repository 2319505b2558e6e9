/*
 * Checks that two server hosts on one cluster act as one service: what is done through one host
 * must hold on the other for secrets, scores, sessions, searches, rooms, pairs and duel results.
 * The tests share one ClusterFixture, whose hosts and database live as long as the class, so each
 * test uses user ids and room names of its own. Most of them sign RoomClients in through SignedIn
 * and wait with ServerFixture.PumpUntil, because effects reach the other host only after a while.
 */
using System.Text.Json;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.Rankings;
using Halvorin.Server.WebHook;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server.Cluster;

[Collection(LoopbackNetwork.Name)]
public sealed class ClusterHostsTests : IClassFixture<ClusterFixture>, IDisposable
{
    private readonly ClusterFixture cluster;
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds only the running test's clients, and
    /// Dispose closes them even when an assertion failed.
    /// </summary>
    private readonly List<RoomClient> clients = new();

    public ClusterHostsTests(ClusterFixture cluster) => this.cluster = cluster;

    public void Dispose() => clients.ForEach(c => c.Dispose());

    /// <summary>
    /// Only builds the client and registers it for disposal; the caller connects it, after
    /// attaching any handlers it needs.
    /// </summary>
    private RoomClient Client(OnlineServices host, MemorySecrets secrets)
    {
        var client = new RoomClient(new RoomClientSettings("127.0.0.1", host.Rooms.Port, secrets, _ => { }));
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// Signs in under the upper-case id as name and returns once the client is ready. To sign the
    /// same player in again, pass the same MemorySecrets: the secret issued the first time is kept
    /// there, and a fresh one would offer none.
    /// </summary>
    private RoomClient SignedIn(OnlineServices host, string userId, MemorySecrets? secrets = null)
    {
        var client = Client(host, secrets ?? new MemorySecrets());
        Assert.True(client.ConnectUsingSettings(AuthenticationValues.Custom(userId, userId.ToUpperInvariant()), "1.0"));
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady, client), $"{userId} did not sign in");
        return client;
    }

    /// <summary>
    /// Waits for either outcome, so a refusal returns at once with its code and text instead of
    /// running into the timeout. A successful join gives (true, null, null).
    /// </summary>
    private static (bool Joined, short? Failure, string? Reason) Join(RoomClient client, string room)
    {
        short? failure = null;
        string? reason = null;
        client.JoinRoomFailed += (code, text) => (failure, reason) = (code, text);
        Assert.True(client.JoinOrCreateRoom(room, new RoomOptions { IsVisible = false, MaxPlayers = 2 }));
        Assert.True(ServerFixture.PumpUntil(() => client.InRoom || failure is not null, client));
        return (client.InRoom, failure, reason);
    }

    [Fact]
    public async Task Each_gateway_serves_readiness_with_the_cluster_and_metrics()
    {
        using var http = new HttpClient();
        foreach (var host in new[] { cluster.HostA, cluster.HostB })
        {
            string origin = $"http://127.0.0.1:{host.Find<RankingService>()!.Port}";
            string ready = await http.GetStringAsync(origin + Halvorin.Server.Web.WebFace.ReadyPath);
            Assert.Contains("cluster: ok", ready, StringComparison.Ordinal);
            Assert.Contains("halvorin_players_signed_in", await http.GetStringAsync(origin + Halvorin.Server.Web.WebFace.MetricsPath), StringComparison.Ordinal);
            // The pattern needs at least one active silo: "2 of 2 silos active" matches, "0 of 2
            // silos active" does not.
            Assert.Matches("[1-9][0-9]* of [1-9][0-9]* silos active", host.Context.ClusterStatus!().Description);
        }
    }

    /// <summary>
    /// Each case gets its own player, for example "no secret" becomes s-no-secret, because the
    /// database outlives the case and an earlier sign-in would change the outcome.
    /// </summary>
    [Theory]
    [InlineData("own secret", true)]
    [InlineData("no secret", false)]
    [InlineData("another id's secret", false)]
    public void A_secret_issued_through_one_host_is_the_one_the_other_host_asks_for(string offered, bool accepted)
    {
        string userId = "s-" + offered.Replace(' ', '-');
        var secrets = new MemorySecrets();
        SignedIn(cluster.HostA, userId, secrets).Disconnect();
        SignedIn(cluster.HostA, userId + "-other", secrets).Disconnect();
        Assert.True(secrets.Saved.ContainsKey(userId));

        // Host B's client starts with an empty store, so the "no secret" case offers nothing; the
        // other two cases copy in a secret issued through host A.
        var onB = new MemorySecrets();
        if (offered == "own secret") onB.Save(userId, secrets.Saved[userId]);
        else if (offered == "another id's secret") onB.Save(userId, secrets.Saved[userId + "-other"]);
        var client = Client(cluster.HostB, onB);
        string? refusal = null;
        client.CustomAuthenticationFailed += reason => refusal = reason;
        client.ConnectUsingSettings(AuthenticationValues.Custom(userId, "B"), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady || refusal is not null, client));

        Assert.Equal(accepted, client.IsConnectedAndReady);
        Assert.Equal(accepted, refusal is null);
        // Read through host A: an accepted sign-in on B has renamed the player to "B", while a
        // refused one must leave the first name, such as S-NO-SECRET.
        Assert.Equal(accepted ? "B" : userId.ToUpperInvariant(), cluster.HostA.Players.Find(userId)!.Name);
    }

    [Fact]
    public async Task A_score_sent_to_one_host_is_in_the_list_the_other_host_shows()
    {
        var onA = cluster.HostA.Find<RankingService>()!.Api!;
        var onB = cluster.HostB.Find<RankingService>()!.Api!;
        var signedIn = await onA.AuthenticateAsync("k-ana", "Ana", null);
        Assert.Equal(200, signedIn.Status);
        string secret = JsonDocument.Parse(signedIn.Body).RootElement.GetProperty("secret").GetString()!;

        // The wrong secret goes first, to show that host B checks it against the one host A issued
        // rather than taking any score for a known id.
        Assert.Equal(403, (await onB.ScoreAsync("k-ana", "not-hers", "120", "60", "Ana", "", "0")).Status);
        Assert.Equal(200, (await onB.ScoreAsync("k-ana", secret, "120", "60", "Ana", "", "0")).Status);
        var list = JsonDocument.Parse((await onA.ListAsync(RankingBoard.OverallSurvival, "k-ana")).Body).RootElement;
        // Single also fails on a second entry for the player, so the score must be listed exactly
        // once.
        var entry = list.EnumerateArray().Single(e => e.GetProperty("playerId").GetString() == "k-ana");
        Assert.Equal("120", entry.GetProperty("dailyHighScore").GetString());
    }

    [Fact]
    public void A_player_signed_in_through_one_host_leaves_the_other()
    {
        var secrets = new MemorySecrets();
        // Both sign-ins share one secret store; without the secret the second host would refuse
        // the player and nobody would be displaced.
        var onA = SignedIn(cluster.HostA, "e-ana", secrets);
        string? reasonOnA = null;
        onA.Disconnected += reason => reasonOnA = reason;

        var onB = SignedIn(cluster.HostB, "e-ana", secrets);
        // Both clients are pumped, since the displaced one learns of its disconnection only while
        // it is polled.
        Assert.True(ServerFixture.PumpUntil(() => reasonOnA is not null, onA, onB));
        Assert.Contains("signed in elsewhere", reasonOnA, StringComparison.Ordinal);
        Assert.True(onB.IsConnectedAndReady);

        // The same again in the other direction, so the rule does not depend on which host the
        // player used first.
        string? reasonOnB = null;
        onB.Disconnected += reason => reasonOnB = reason;
        var again = SignedIn(cluster.HostA, "e-ana", secrets);
        Assert.True(ServerFixture.PumpUntil(() => reasonOnB is not null, again, onB));
        Assert.True(again.IsConnectedAndReady);
    }

    [Fact]
    public void A_search_through_one_host_ends_when_the_player_signs_in_through_the_other()
    {
        var secrets = new MemorySecrets();
        var onA = SignedIn(cluster.HostA, "q-ana", secrets);
        var transport = new NetMatchmakingTransport();
        try
        {
            transport.Start(MatchmakingTransportSettings.Duel with { ConnectionTimeout = 1f });
            var connection = transport.Connect("127.0.0.1", cluster.HostA.Matchmaking.Port);
            Assert.Equal(MatchmakingConnectionStatus.Connected, Next(transport).Status);
            var message = transport.CreateMessage();
            // The ticket comes from the room sign-in on host A and ties this search to q-ana; that
            // is how a later sign-in of the same player can end it.
            new ConnectionMessage(25.0, 5.0, 0, onA.MatchmakingTicket).Write((BitWriter)message);
            connection.Send(message);
            // The search must be in the queue before the player signs in on host B, or there would
            // be nothing to end.
            Assert.True(ServerFixture.PumpUntil(() => cluster.HostA.Matchmaking.WaitingCount == 1));

            SignedIn(cluster.HostB, "q-ana", secrets);
            var ended = Next(transport);
            Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
            // The disconnect message carries a body with the reason, which tells a replaced search
            // from a lost connection.
            Assert.True(TurnAwayMessage.TryRead((BitReader)ended.Reader, out var turnAway, out _));
            Assert.Equal(MatchmakingServer.ReplacedReason, turnAway.Reason);
            Assert.Equal(0, cluster.HostA.Matchmaking.WaitingCount);
        }
        finally
        {
            transport.Shutdown("bye");
        }
    }

    /// <summary>
    /// ReadMessage gives null while nothing has arrived, so this polls until a message comes.
    /// Messages are taken in order, and each caller states which status it expects next.
    /// </summary>
    private static MatchmakingMessage Next(NetMatchmakingTransport transport)
    {
        MatchmakingMessage? message = null;
        Assert.True(ServerFixture.PumpUntil(() => (message = transport.ReadMessage()) is not null), "no matchmaking message");
        return message!;
    }

    [Fact]
    public async Task Both_hosts_agree_on_who_holds_a_room_and_who_is_in_it()
    {
        var onA = SignedIn(cluster.HostA, "r-ana");
        Assert.True(Join(onA, "r-shared").Joined);

        var grainFromB = cluster.BackendB.Grains.GetGrain<IRoomGrain>("r-shared");
        // Joins reach the grain after the room service has moved on.
        Assert.True(ServerFixture.PumpUntil(() => grainFromB.Get().Result.Members.Length == 1));
        var claim = await grainFromB.Get();
        Assert.Equal($"127.0.0.1:{cluster.HostA.Rooms.Port}", claim.Host);
        Assert.Equal(["r-ana"], claim.Members);

        var onB = SignedIn(cluster.HostB, "r-bo");
        // Host A holds the room, so B refuses with code 5 and names A's address in the reason. The
        // refused try must not leave a room behind on B.
        var refused = Join(onB, "r-shared");
        Assert.False(refused.Joined);
        Assert.Equal((short)5, refused.Failure);
        Assert.Contains(claim.Host!, refused.Reason, StringComparison.Ordinal);
        Assert.Equal(0, cluster.HostB.Rooms.RoomCount);

        onA.Disconnect();
        // The claim ends some time after the last member leaves. Joining through B before that
        // would be refused as r-bo was.
        Assert.True(ServerFixture.PumpUntil(() => grainFromB.Get().Result.Host is null));
        var again = SignedIn(cluster.HostB, "r-cy");
        Assert.True(Join(again, "r-shared").Joined);
        var grainFromA = cluster.BackendA.Grains.GetGrain<IRoomGrain>("r-shared");
        Assert.True(ServerFixture.PumpUntil(() => grainFromA.Get().Result.Members.Length == 1));
        claim = await grainFromA.Get();
        Assert.Equal($"127.0.0.1:{cluster.HostB.Rooms.Port}", claim.Host);
        Assert.Equal(["r-cy"], claim.Members);
    }

    [Fact]
    public void A_pair_one_host_named_is_the_only_pair_another_host_admits_to_its_room()
    {
        var named = new MatchAssignment("p-room", "p-ana", "p-bo", DateTime.UtcNow.AddMinutes(10));
        cluster.HostA.Context.Assignments.Add(named);
        MatchAssignment? seen = null;
        // The assignment may reach host B later than Add returns on A, so the lookup repeats. The
        // condition is synchronous, hence the blocking wait on the task.
        Assert.True(ServerFixture.PumpUntil(() => (seen = cluster.HostB.Context.Assignments.FindAsync("p-room").GetAwaiter().GetResult()) is not null));
        Assert.Equal(named, seen);

        var outsider = SignedIn(cluster.HostB, "p-cy");
        // Code 4 means the player is not one of the named pair; code 5 in the test above means
        // another host holds the room.
        var refused = Join(outsider, "p-room");
        Assert.False(refused.Joined);
        Assert.Equal((short)4, refused.Failure);
        var paired = SignedIn(cluster.HostB, "p-bo");
        Assert.True(Join(paired, "p-room").Joined);
    }

    [Fact]
    public async Task A_duel_forwarded_by_both_hosts_is_recorded_once()
    {
        var a = cluster.HostA.Players.SignIn("d-win", null, "Win");
        var b = cluster.HostB.Players.SignIn("d-lose", null, "Lose");
        Assert.True(a.Accepted && b.Accepted);
        // Both hosts have read both players before the duel, so neither may answer from what it read then.
        Assert.NotNull(cluster.HostA.Players.Find("d-lose"));
        Assert.NotNull(cluster.HostB.Players.Find("d-win"));

        var outcome = new DuelOutcome("d-room", "d-win", "d-lose", 3, 1);
        var logger = cluster.Logging.CreateLogger("duel");
        var hooks = new[] { cluster.HostA, cluster.HostB }
            .Select(h => new DuelWebHook(h.Players, h.Context.DuelResults, logger)).ToList();
        // Both hooks report the same outcome at the same time, as two hosts would. Each returns
        // whether its own call moved the ratings, so exactly one may be true.
        bool[] moved = await Task.WhenAll(hooks.Select(h => h.FinalScoresAsync(outcome)));

        Assert.Equal(1, moved.Count(m => m));
        foreach (var host in new[] { cluster.HostA, cluster.HostB })
        {
            var winner = host.Players.Find("d-win")!;
            var loser = host.Players.Find("d-lose")!;
            // The tuples are duels, wins and losses. A result counted twice would show 2 duels,
            // and a host answering from its earlier read would show 0.
            Assert.Equal((1, 1, 0), (winner.Duels, winner.Wins, winner.Losses));
            Assert.Equal((1, 0, 1), (loser.Duels, loser.Wins, loser.Losses));
            Assert.True(winner.Mu > SqlitePlayerStore.StartMu && loser.Mu < SqlitePlayerStore.StartMu);
        }
        // A repeat long after the first report is turned down as well, not only one that arrives
        // alongside it.
        Assert.False(await hooks[0].FinalScoresAsync(outcome));
    }
}
