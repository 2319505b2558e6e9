using Halvorin.Server.Players;

namespace Halvorin.Server;

/// <summary>
/// Where the state a host may share with other hosts lives. Without one, a host keeps its players in its own
/// SQLite file and its rooms in memory.
/// </summary>
internal interface IHostBackend : IAsyncDisposable
{
    IPlayerStore OpenPlayers(ServerOptions options);

    /// <summary>Makes the room registry given the room service's port; null keeps rooms in this process.</summary>
    Func<int, Rooms.IRoomRegistry>? RoomRegistry { get; }

    /// <summary>Where the matchmaking server's pairs are kept for the room service; null keeps them in this process.</summary>
    Matchmaking.IMatchAssignments? Assignments => null;

    /// <summary>The pairing queue shared with other hosts, given the room service's port; null pairs only this host's players.</summary>
    Func<int, Matchmaking.ISharedQueue>? SharedQueue => null;

    /// <summary>The tickets of a cluster (one key, sessions checkable on any host); null gives this host its own.</summary>
    SignInTickets? Tickets => null;

    /// <summary>The rankings lists shared with other hosts; null keeps them in this host's SQLite file.</summary>
    Rankings.IRankingStore? Rankings => null;

    /// <summary>How the shared state's hosts stand, for the operator's page.</summary>
    Monitoring.ClusterStatus Status() => new(true, "no cluster");
}
