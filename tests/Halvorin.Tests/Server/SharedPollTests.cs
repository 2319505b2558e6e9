/*
 * Runs one host on an in-memory network and checks that a search which arrives while a poll is out
 * is still matched by that poll's answer. Backend gives the host a GatedQueue, whose PollAsync
 * waits at Gate before it reads the shared pairing, while Searcher acts as the game client. The
 * local function Run drives everything: it advances the fake clock, delivers the network's
 * messages and pumps both searchers. The gate must be closed before the second search begins and
 * opened only once both are waiting.
 */
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Transport;
using Halvorin.Server;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

/// <summary>A host's poll of the shared pairing queue, when searches come and go while it is out.</summary>
public sealed class SharedPollTests
{
    /// <summary>The shared queue of one host, whose polls read the queue only once the test opens the gate.</summary>
    private sealed class GatedQueue(SharedPairing pairing, string roomAddress) : ISharedQueue
    {
        /// <summary>
        /// Starts out completed, so polls pass straight through. A replacement holds only polls
        /// that read the property afterwards.
        /// </summary>
        public TaskCompletionSource Gate { get; set; } = Open();

        public string RoomAddress { get; } = roomAddress;

        public static TaskCompletionSource Open()
        {
            // Continuations run asynchronously, so SetResult does not run a waiting poll inline on
            // the caller's thread.
            var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            open.SetResult();
            return open;
        }

        public void Offer(SharedSearch search)
        {
            // SharedPairing is guarded by this lock in all three methods, as a poll may resume on
            // another thread while the host offers or withdraws. Offers do not wait at the gate.
            lock (pairing)
                pairing.Offer(RoomAddress, search);
        }

        public void Withdraw(int clientId)
        {
            lock (pairing)
                pairing.Withdraw(RoomAddress, clientId);
        }

        public async Task<SharedPoll> PollAsync(IReadOnlyList<int> waiting)
        {
            // The waiting list was fixed when the poll was sent, but the queue is read only after
            // this line, so the answer can include later arrivals.
            await Gate.Task.ConfigureAwait(false);
            lock (pairing)
            {
                // Sweeping first lets pairs made by this very poll go out in its answer.
                pairing.Sweep();
                return pairing.Take(RoomAddress, waiting);
            }
        }
    }

    private sealed class Backend(string database, GatedQueue queue) : IHostBackend
    {
        public IPlayerStore OpenPlayers(ServerOptions options) => SqlitePlayerStore.Open(database);

        public Func<int, Halvorin.Server.Rooms.IRoomRegistry>? RoomRegistry => null;

        public Func<int, ISharedQueue>? SharedQueue => _ => queue;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>One searching client without a ticket: it announces itself once connected and keeps the match it hears.</summary>
    private sealed class Searcher(INetwork network) : IDisposable
    {
        private readonly NetMatchmakingTransport transport = new(network);

        public MatchMessage? Match { get; private set; }

        public void Search(int port)
        {
            transport.Start(MatchmakingTransportSettings.Duel);
            var connection = transport.Connect("127.0.0.1", port);
            // Only prepared here; Pump calls it once the connection reports Connected.
            Announce = () =>
            {
                var outgoing = transport.CreateMessage();
                new ConnectionMessage(ConnectionMessage.AnnouncedMu, ConnectionMessage.AnnouncedSigma, 0, null).Write((BitWriter)outgoing);
                connection.Send(outgoing);
            };
        }

        private Action? Announce { get; set; }

        public void Pump()
        {
            // Empties the inbox on each call. Data that does not parse as a match is ignored, so
            // Match stays null until a real one arrives.
            while (transport.ReadMessage() is { } message)
            {
                if (message.Kind == MatchmakingMessageKind.StatusChanged && message.Status == MatchmakingConnectionStatus.Connected)
                    Announce?.Invoke();
                else if (message.Kind == MatchmakingMessageKind.Data && MatchMessage.TryRead((BitReader)message.Reader, out var match, out _))
                    Match = match;
            }
        }

        public void Dispose() => transport.Shutdown(TurnAwayMessage.ByeReason);
    }

    [Fact]
    public async Task A_search_offered_while_a_poll_is_out_hears_the_pair_it_made_in_that_polls_answer()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider();
        var network = new InMemoryNetwork(clock);
        var options = ServerOptions.Loopback(folder.File("players.db")) with { MatchmakingPort = 1946, RoomPort = 1947 };
        var queue = new GatedQueue(new SharedPairing(clock), "127.0.0.1:1947");
        await using var services = await OnlineServices.StartAsync(options, NullLoggerFactory.Instance, new Backend(options.DatabasePath, queue),
            network: network, clock: clock);
        using var first = new Searcher(network);
        using var second = new Searcher(network);

        // How many pieces of pending work a frame may leave unfinished. It is 0 normally and 1
        // while the gate is closed; otherwise Run would wait ten seconds for the held poll and
        // fail.
        int heldBack = 0;
        bool Run(Func<bool> done)
        {
            // At most 600 frames of 16 ms, or 9.6 seconds of fake time. The condition is checked
            // before each frame and once more at the end.
            for (int frame = 0; frame < 600 && !done(); frame++)
            {
                // Waits in real time, because polls finish on real threads that the fake clock
                // does not drive.
                Assert.True(SpinWait.SpinUntil(() => services.Matchmaking.PendingWork <= heldBack, TimeSpan.FromSeconds(10)), "the poll never came back");
                clock.Advance(TimeSpan.FromMilliseconds(16));
                network.Deliver();
                first.Pump();
                second.Pump();
            }
            return done();
        }

        first.Search(1946);
        Assert.True(Run(() => services.Matchmaking.WaitingCount == 1));
        // The next poll goes out with the first alone waiting, and reads the queue only after the second is in it.
        queue.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        heldBack = 1;
        // From here a poll is held at the gate, and its waiting list names the first client alone.
        Assert.True(Run(() => services.Matchmaking.PendingWork == 1));
        second.Search(1946);
        Assert.True(Run(() => services.Matchmaking.WaitingCount == 2));
        queue.Gate.SetResult();
        // Back to 0 after the gate opens, so the next frame waits for the released poll to come
        // back.
        heldBack = 0;

        Assert.True(Run(() => first.Match is not null && second.Match is not null), $"first {first.Match}, second {second.Match}");
        // Both must have heard the same pair: one room, opposite teams, and nobody left waiting.
        Assert.Equal(first.Match!.RoomName, second.Match!.RoomName);
        Assert.NotEqual(first.Match.IsTeam1, second.Match.IsTeam1);
        Assert.Equal(0, services.Matchmaking.WaitingCount);
    }
}
