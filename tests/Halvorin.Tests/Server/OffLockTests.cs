/*
 * Shows that a join waiting for another host's answer holds up nobody else, and that the work
 * queue runs its pieces strictly in turn. The first test starts the online services on an
 * in-memory network with a fake clock and a registry that withholds its answer for some room
 * names. Its Run loop moves server, network and both clients forward one frame at a time until a
 * condition holds. The second test uses a WorkQueue alone.
 */
using System.Diagnostics.CodeAnalysis;
using Halvorin.Net.Rooms;
using Halvorin.Net.Transport;
using Halvorin.Server;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.Rooms;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

public sealed class OffLockTests
{
    /// <summary>A registry of other hosts that answers the claim of a "slow-" name only when the test says so.</summary>
    private sealed class GatedRegistry : IRoomRegistry
    {
        private readonly InMemoryRoomRegistry local = new();

        /// <summary>
        /// Continuations run asynchronously so that SetResult only releases the waiting server code
        /// and does not run it inside the test's own call.
        /// </summary>
        public TaskCompletionSource<string?> Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Count => local.Count;

        public IEnumerable<Room> Rooms => local.Rooms;

        public bool TryGet(string name, [NotNullWhen(true)] out Room? room) => local.TryGet(name, out room);

        public Room Create(string name, RoomOptions options, MatchAssignment? assignment) => local.Create(name, options, assignment);

        public void Remove(Room room) => local.Remove(room);

        /// <summary>
        /// A null answer lets the room be created here: ordinary names get it at once, "slow-"
        /// names when the test sets the gate.
        /// </summary>
        public Task<string?> ClaimAsync(string name) => name.StartsWith("slow-", StringComparison.Ordinal) ? Gate.Task : Task.FromResult<string?>(null);
    }

    private sealed class Backend(string database, GatedRegistry registry) : IHostBackend
    {
        public IPlayerStore OpenPlayers(ServerOptions options) => SqlitePlayerStore.Open(database);

        /// <summary>
        /// The argument is ignored and the same registry returned, so the server waits on the very
        /// gate that the test holds.
        /// </summary>
        public Func<int, IRoomRegistry>? RoomRegistry => _ => registry;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task AJoinWaitingForTheClusterHoldsUpNobodyElse()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider();
        var network = new InMemoryNetwork(clock);
        var registry = new GatedRegistry();
        // Fixed ports are no risk here, since the in-memory network stands in for real sockets;
        // the room port must match the one the clients use below.
        var options = ServerOptions.Loopback(folder.File("players.db")) with { MatchmakingPort = 1946, RoomPort = 1947 };
        await using var services = await OnlineServices.StartAsync(options, NullLoggerFactory.Instance, new Backend(options.DatabasePath, registry),
            network: network, clock: clock);
        RoomClient Client() => new(new RoomClientSettings("127.0.0.1", 1947, new MemorySecrets(), _ => { }) { Network = network, Clock = clock });
        using var slow = Client();
        using var fast = Client();

        // Each frame first lets the server's store work finish, all but the claims the gate holds back.
        int heldBack = 0;
        bool Run(Func<bool> done)
        {
            // At most 600 frames of 16 ms, which is 9.6 seconds of fake time.
            for (int frame = 0; frame < 600 && !done(); frame++)
            {
                // Store work takes real time while the clock is fake, so without this wait all
                // frames could pass before the store has answered.
                Assert.True(SpinWait.SpinUntil(() => services.Rooms.PendingWork <= heldBack, TimeSpan.FromSeconds(10)), "the store work never finished");
                clock.Advance(TimeSpan.FromMilliseconds(16));
                network.Deliver();
                slow.DispatchIncomingMessages();
                fast.DispatchIncomingMessages();
            }
            return done();
        }

        Assert.True(slow.ConnectUsingSettings(AuthenticationValues.Custom("slow-player", "Slow"), "1.0"));
        Assert.True(fast.ConnectUsingSettings(AuthenticationValues.Custom("fast-player", "Fast"), "1.0"));
        Assert.True(Run(() => slow.IsConnectedAndReady && fast.IsConnectedAndReady));

        Assert.True(slow.JoinOrCreateRoom("slow-room", new RoomOptions { MaxPlayers = 2 }));
        heldBack = 1;
        Assert.True(Run(() => services.Rooms.PendingWork == 1));
        // The slow room's claim is out; the other player's whole join goes through meanwhile.
        Assert.True(fast.JoinOrCreateRoom("fast-room", new RoomOptions { MaxPlayers = 2 }));
        Assert.True(Run(() => fast.InRoom));
        Assert.False(slow.InRoom);
        // Still one: the fast player's work is finished and only the slow room's claim is out.
        Assert.Equal(1, services.Rooms.PendingWork);

        registry.Gate.SetResult(null);
        // Nothing is held back any more, so each frame again waits for all work, including the
        // join just released.
        heldBack = 0;
        Assert.True(Run(() => slow.InRoom));
        Assert.Equal("slow-room", slow.RoomName);
        Assert.Equal(2, services.Rooms.RoomCount);
    }

    [Fact]
    public async Task TheWorkQueueRunsEveryPieceOnItsOwnThreadOneAfterAnother()
    {
        var threads = new List<string?>();
        var queue = new WorkQueue(NullLogger.Instance, "test queue");
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn; the lambda would otherwise share the loop variable and could
            // record a later value.
            int piece = i;
            Assert.True(queue.Post(async () =>
            {
                threads.Add(Thread.CurrentThread.Name);
                // Yielding midway gives the queue a chance to start the next piece too early; the
                // order checked below shows that it waits.
                await Task.Yield();
                order.Add(piece);
            }));
        }
        // Disposing finishes the pieces already posted, so both lists are complete here, and a
        // later Post returns false.
        await queue.DisposeAsync();
        Assert.Equal(["test queue", "test queue", "test queue"], threads);
        Assert.Equal([0, 1, 2], order);
        Assert.False(queue.Post(() => { }));
    }
}
