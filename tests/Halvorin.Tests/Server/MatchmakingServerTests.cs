/*
 * Runs the matchmaking server over the loopback network with real client transports, from the
 * first connection to a match or a turn-away. Search connects and sends the opening message, Next
 * and ReadMatch poll for what comes back, and TicketFor signs in at the room server to get a
 * ticket. A fresh server is started for each test, and the tests judge it by the messages
 * received, its waiting count and its log lines.
 */
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Tests.Server;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so the classes that share this name
/// take turns on the loopback network.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class MatchmakingServerTests : IAsyncLifetime
{
    /// <summary>
    /// Holds each transport a test opens, so that DisposeAsync can shut it down even when the test
    /// fails halfway.
    /// </summary>
    private readonly List<NetMatchmakingTransport> transports = new();
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    /// <summary>
    /// Clients go first, then the server. Two tests dispose the server's services themselves, so
    /// this also runs after those have stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var transport in transports)
            transport.Shutdown("bye");
        await server.DisposeAsync();
    }

    /// <summary>
    /// Returns as soon as the message is sent, not when the server has queued it, so a test that
    /// needs the search in the queue must wait for WaitingCount. Both figures are the same in each
    /// search, so no pairing hangs on a difference between them.
    /// </summary>
    private (NetMatchmakingTransport Transport, IMatchmakingConnection Connection) Search(string? ticket, int priority = 0)
    {
        var transport = new NetMatchmakingTransport();
        transports.Add(transport);
        transport.Start(MatchmakingTransportSettings.Duel with { ConnectionTimeout = 1f });
        var connection = transport.Connect("127.0.0.1", server.Services.Matchmaking.Port);
        var connected = Next(transport);
        Assert.Equal((MatchmakingMessageKind.StatusChanged, MatchmakingConnectionStatus.Connected), (connected.Kind, connected.Status));
        var message = transport.CreateMessage();
        new ConnectionMessage(25.0, 5.0, priority, ticket).Write((BitWriter)message);
        connection.Send(message);
        return (transport, connection);
    }

    /// <summary>
    /// Polls every 2 ms and throws at the deadline instead of returning null, so callers can use
    /// the result directly. The message is consumed, so calls must follow the order in which
    /// messages are expected.
    /// </summary>
    private static MatchmakingMessage Next(NetMatchmakingTransport transport, double seconds = 5)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (transport.ReadMessage() is { } message)
                return message;
            Thread.Sleep(2);
        }
        throw new TimeoutException("No message from the matchmaking transport.");
    }

    private static MatchMessage ReadMatch(NetMatchmakingTransport transport)
    {
        var message = Next(transport);
        Assert.Equal(MatchmakingMessageKind.Data, message.Kind);
        Assert.True(MatchMessage.TryRead((BitReader)message.Reader, out var match, out string? error), error);
        return match;
    }

    /// <summary>
    /// The ticket comes with the sign-in at the room server, so it is read only after the client
    /// reports that it is ready.
    /// </summary>
    private string TicketFor(string userId)
    {
        var client = server.NewRoomClient();
        client.ConnectUsingSettings(AuthenticationValues.Custom(userId, userId), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => client.IsConnectedAndReady, client));
        return client.MatchmakingTicket!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_pair_gets_one_match_message_each_with_one_room_and_opposite_teams(bool withTickets)
    {
        var (first, _) = Search(withTickets ? TicketFor("m1") : null);
        var (second, _) = Search(withTickets ? TicketFor("m2") : null);

        var a = ReadMatch(first);
        var b = ReadMatch(second);

        Assert.Equal(a.RoomName, b.RoomName);
        Assert.NotEqual(a.IsTeam1, b.IsTeam1);
        Assert.Equal(0, server.Services.Matchmaking.WaitingCount);
        var assignment = await server.Services.Context.Assignments.FindAsync(a.RoomName);
        Assert.NotNull(assignment);
        // Both user ids are known only when the searches carried tickets; without them the
        // assignment must lack at least one.
        Assert.Equal(withTickets, assignment.Team1UserId is not null && assignment.Team2UserId is not null);
    }

    [Fact]
    public void The_same_player_searching_twice_replaces_its_older_search_and_meets_nobody()
    {
        string ticket = TicketFor("twice");
        var (older, _) = Search(ticket);
        var (newer, _) = Search(ticket);

        var ended = Next(older);
        Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
        Assert.True(TurnAwayMessage.TryRead((BitReader)ended.Reader, out var turnAway, out _));
        Assert.Equal(MatchmakingServer.ReplacedReason, turnAway.Reason);
        // The older search has already been turned away by now, so the replacement is done and the
        // newer one must have heard nothing.
        Assert.Null(newer.ReadMessage());
        Assert.Equal(1, server.Services.Matchmaking.WaitingCount);
    }

    [Fact]
    public void A_client_that_vanishes_leaves_the_queue_within_the_time_out()
    {
        var (transport, _) = Search(null);
        // Without this wait the count could be 0 because the search had not arrived yet, and the
        // last check would pass without testing anything.
        Assert.True(ServerFixture.PumpUntil(() => server.Services.Matchmaking.WaitingCount == 1));

        transport.Vanish();

        Assert.True(ServerFixture.PumpUntil(() => server.Services.Matchmaking.WaitingCount == 0));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 192, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 192, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Garbage_is_turned_away_with_one_log_line_and_others_still_pair(byte[] garbage)
    {
        // Set up by hand instead of through Search, because the garbage has to take the place of
        // the opening message.
        var transport = new NetMatchmakingTransport();
        transports.Add(transport);
        transport.Start(MatchmakingTransportSettings.Duel);
        var connection = transport.Connect("127.0.0.1", server.Services.Matchmaking.Port);
        Assert.Equal(MatchmakingConnectionStatus.Connected, Next(transport).Status);
        var message = (BitWriter)transport.CreateMessage();
        message.WriteBytes(garbage);
        connection.Send(message);

        var ended = Next(transport);
        Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
        Assert.Equal(1, server.Lines.Count("Matchmaking: dropped"));

        var (first, _) = Search(null);
        var (second, _) = Search(null);
        // Equal room names show that the two were paired with each other, so the server kept
        // working after the garbage.
        Assert.Equal(ReadMatch(first).RoomName, ReadMatch(second).RoomName);
    }

    [Fact]
    public async Task A_stopped_server_ends_a_waiting_search_with_a_reason_that_is_not_priority()
    {
        var (transport, _) = Search(null);
        Assert.True(ServerFixture.PumpUntil(() => server.Services.Matchmaking.WaitingCount == 1));

        await server.Services.DisposeAsync();

        var ended = Next(transport);
        Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
        Assert.True(TurnAwayMessage.TryRead((BitReader)ended.Reader, out var turnAway, out _));
        // Priority counts as time already waited in a later search, and a stopping server must not
        // grant it.
        Assert.False(turnAway.IsPriority);
        Assert.Equal(0, transport.ConnectionsCount);
    }

    [Fact]
    public async Task An_unreachable_server_ends_the_connection_after_the_time_out()
    {
        var transport = new NetMatchmakingTransport();
        transports.Add(transport);
        transport.Start(MatchmakingTransportSettings.Duel with { ConnectionTimeout = 1f });
        // The port is read while the services still run; once they are disposed, nothing answers
        // on it.
        int unused = server.Services.Matchmaking.Port;
        await server.Services.DisposeAsync();

        transport.Connect("127.0.0.1", unused);

        // No server is left to send a turn-away, so the client's own transport has to supply this
        // one. Ten seconds leave ample room for the one-second connection time-out.
        var ended = Next(transport, 10);
        Assert.Equal(MatchmakingConnectionStatus.Disconnected, ended.Status);
        Assert.True(TurnAwayMessage.TryRead((BitReader)ended.Reader, out var turnAway, out _));
        Assert.False(turnAway.IsPriority);
    }
}
