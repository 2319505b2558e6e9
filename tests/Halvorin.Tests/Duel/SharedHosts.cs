using Halvorin.Server;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Halvorin.Server.Rooms;

namespace Halvorin.Tests.Duel;

/// <summary>
/// What two hosts in this process share, as a cluster's gateways do: one player file, one ticket key and its
/// sessions, the pairs named for rooms and one pairing queue (<see cref="SharedPairing"/>, the cluster's rule).
/// Each host keeps its own rooms.
/// </summary>
internal sealed class SharedHosts(TimeProvider clock) : IHostBackend
{
    private readonly SharedPairing pairing = new(clock);
    private readonly MatchAssignments assignments = new();
    private readonly SignInTickets tickets = new();

    public IPlayerStore OpenPlayers(ServerOptions options) => SqlitePlayerStore.Open(options.DatabasePath);

    public Func<int, IRoomRegistry>? RoomRegistry => null;

    public IMatchAssignments? Assignments => assignments;

    public SignInTickets? Tickets => tickets;

    public Func<int, ISharedQueue>? SharedQueue => port => new InProcessSharedQueue(pairing, assignments, $"127.0.0.1:{port}");

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
