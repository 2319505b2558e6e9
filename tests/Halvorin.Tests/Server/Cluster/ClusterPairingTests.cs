/*
 * Drives real room and matchmaking clients over loopback against the two hosts of one cluster.
 * SignedIn connects a player to a host's room service, and the ticket it obtains goes through
 * Search to the matchmaking port of the same or the other host, whose answer is then read with
 * ReadMatch or Next. The hosts outlive a single test, so user ids differ between cases and the
 * pairing test checks that no search is left waiting.
 */
using System.Globalization;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>Two players searching through two hosts of one cluster meet, each as itself, in one room on one host.</summary>
[Collection(LoopbackNetwork.Name)]
public sealed class ClusterPairingTests : IClassFixture<ClusterFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case but hands all of them the same
    /// fixture, so whatever a case leaves on the hosts is seen by the next.
    /// </summary>
    private readonly ClusterFixture cluster;
    /// <summary>
    /// Clients and transports are listed before the first assertion on them, so Dispose closes them
    /// even when a case fails halfway.
    /// </summary>
    private readonly List<RoomClient> clients = new();
    private readonly List<NetMatchmakingTransport> transports = new();

    public ClusterPairingTests(ClusterFixture cluster) => this.cluster = cluster;

    public void Dispose()
    {
        clients.ForEach(c => c.Dispose());
        transports.ForEach(t => t.Shutdown("bye"));
    }

    private OnlineServices Host(char name) => name == 'A' ? cluster.HostA : cluster.HostB;

    /// <summary>
    /// Compared as a string with the address in the match message, so it must have exactly the form
    /// the server writes.
    /// </summary>
    private static string RoomAddress(OnlineServices host) => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{host.Rooms.Port}");

    private RoomClient SignedIn(OnlineServices host, string userId)
    {
        var client = new RoomClient(new RoomClientSettings("127.0.0.1", host.Rooms.Port, new MemorySecrets(), _ => { }));
        clients.Add(client);
        Assert.True(client.ConnectUsingSettings(AuthenticationValues.Custom(userId, userId), "1.0"));
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady, client), $"{userId} did not sign in");
        return client;
    }

    private NetMatchmakingTransport Search(OnlineServices host, string? ticket)
    {
        var transport = new NetMatchmakingTransport();
        transports.Add(transport);
        transport.Start(MatchmakingTransportSettings.Duel);
        var connection = transport.Connect("127.0.0.1", host.Matchmaking.Port);
        // Takes the Connected status off the queue, so the next message a caller reads is the
        // server's answer to the ticket. The ticket is sent only once the connection stands.
        Assert.Equal(MatchmakingConnectionStatus.Connected, Next(transport).Status);
        var message = transport.CreateMessage();
        // Every search announces the same mu of 25 and sigma of 5, so skill does not set the two
        // players apart.
        new ConnectionMessage(25.0, 5.0, 0, ticket).Write((BitWriter)message);
        connection.Send(message);
        return transport;
    }

    private static MatchmakingMessage Next(NetMatchmakingTransport transport)
    {
        MatchmakingMessage? message = null;
        // Reading removes a message, so the condition keeps it in the captured variable; the wait
        // ends at the first one and none is lost.
        Assert.True(ServerFixture.PumpUntil(() => (message = transport.ReadMessage()) is not null), "no matchmaking message");
        return message!;
    }

    private static MatchMessage ReadMatch(NetMatchmakingTransport transport)
    {
        var message = Next(transport);
        // A refusal arrives as a status change and fails here, before its body could be misread as
        // a match.
        Assert.Equal(MatchmakingMessageKind.Data, message.Kind);
        Assert.True(MatchMessage.TryRead((BitReader)message.Reader, out var match, out string? error), error);
        return match;
    }

    /// <summary>
    /// The second player always uses host B. Row A, A therefore pairs searches from two hosts,
    /// while row A, B puts both searches on B and tests that B accepts a ticket issued by A.
    /// </summary>
    [Theory]
    [InlineData('A', 'A', "each searching where it signed in")]
    [InlineData('A', 'B', "the first signed in through one host and searching on the other")]
    public async Task Two_players_searching_through_two_hosts_meet_in_one_room(char firstSignsIn, char firstSearches, string why)
    {
        // The row's letters make the ids unique, such as p-first-AA and p-first-AB, because both
        // rows run against the same hosts.
        string first = "p-first-" + firstSignsIn + firstSearches, second = "p-second-" + firstSignsIn + firstSearches;
        var firstClient = SignedIn(Host(firstSignsIn), first);
        var secondClient = SignedIn(cluster.HostB, second);
        var firstSearch = Search(Host(firstSearches), firstClient.MatchmakingTicket);
        // The second search starts only after the first is counted as waiting on its host.
        Assert.True(ServerFixture.PumpUntil(() => Host(firstSearches).Matchmaking.WaitingCount == 1), why);
        var secondSearch = Search(cluster.HostB, secondClient.MatchmakingTicket);

        var a = ReadMatch(firstSearch);
        var b = ReadMatch(secondSearch);

        Assert.Equal(a.RoomName, b.RoomName);
        Assert.NotEqual(a.IsTeam1, b.IsTeam1);
        // Both are sent to one room service: the host of the one the queue heard of first (SharedPairingTests pins
        // that rule; here the two offers travel from two hosts and may reach the queue either way round).
        Assert.Contains(a.RoomAddress, new[] { RoomAddress(Host(firstSearches)), RoomAddress(cluster.HostB) });
        Assert.Equal(a.RoomAddress, b.RoomAddress);
        // Both were paired as themselves (a ticket of either host reads on both), in the teams they were told.
        var pair = await cluster.BackendB.Assignments.FindAsync(a.RoomName);
        Assert.NotNull(pair);
        // If a is team 1, the stored pair must be (first, second), otherwise (second, first).
        Assert.Equal(a.IsTeam1 ? (first, second) : (second, first), (pair.Team1UserId, pair.Team2UserId));
        Assert.Equal(0, cluster.HostA.Matchmaking.WaitingCount + cluster.HostB.Matchmaking.WaitingCount);
    }

    [Fact]
    public async Task A_ticket_whose_sign_in_ended_on_one_host_is_refused_on_the_other()
    {
        var client = SignedIn(cluster.HostA, "p-gone");
        // Copied before Disconnect, since the test needs the ticket after its sign-in has ended.
        string ticket = client.MatchmakingTicket!;
        client.Disconnect();
        // The end reaches the player's grain after the room service has moved on.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // Polls host B every 10 ms, for at most 5 seconds, until it refuses the ticket. Searching
        // sooner could find the ticket still accepted.
        while ((await cluster.BackendB.Tickets.ReadAsync(ticket, System.Net.IPAddress.Loopback, DateTime.UtcNow)).Accepted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the end of the sign-in did not reach the player's grain");
            await Task.Delay(10);
        }

        var search = Search(cluster.HostB, ticket);
        var ended = Next(search);
        // Search has already seen Connected, so the refusal comes as a later disconnect whose body
        // carries the reason.
        Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
        Assert.True(TurnAwayMessage.TryRead((BitReader)ended.Reader, out var turnAway, out _));
        Assert.Equal(MatchmakingServer.TicketRefusedReason, turnAway.Reason);
    }
}
