using Halvorin.Net.Transport;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>What every service of one host shares.</summary>
public sealed class ServiceContext
{
    public ServiceContext(ServerOptions options, ILoggerFactory loggerFactory, IPlayerStore players, DuelResultSinks duelResults)
    {
        Options = options;
        LoggerFactory = loggerFactory;
        Players = players;
        DuelResults = duelResults;
        Accounts = new Limits.AccountGate(options.Limits.AccountsPerMinute);
    }

    public ServerOptions Options { get; }

    public ILoggerFactory LoggerFactory { get; }

    public IPlayerStore Players { get; }

    /// <summary>Every rated duel is told to each sink added here.</summary>
    public DuelResultSinks DuelResults { get; }

    /// <summary>The services' clock: the system's, or one a test drives.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the services listen: UDP sockets, or memory in a test.</summary>
    public INetwork Network { get; init; } = LiteNetNetwork.Instance;

    /// <summary>The figures the operator's page and /metrics show; the services count into it.</summary>
    public Monitoring.ServerMetrics Metrics { get; } = new();

    /// <summary>What /readyz asks: the store and each service's ports.</summary>
    public Monitoring.HealthChecks Health { get; } = new();

    /// <summary>What the host's cluster says of itself; null for a host on its own.</summary>
    internal Func<Monitoring.ClusterStatus>? ClusterStatus { get; init; }

    /// <summary>How fast one address may make new accounts, on every service of the host.</summary>
    public Limits.AccountGate Accounts { get; }

    /// <summary>
    /// Proves scores by fighting their recordings again (survival uploads, duel results), on workers of its own;
    /// null on a host that takes scores unproved (<c>--limit score-proofs=0</c>).
    /// </summary>
    public Verification.ScoreVerifier? Verifier { get; internal set; }

    /// <summary>Signs the tickets the room service issues and the matchmaking server reads; one key for a whole cluster.</summary>
    public SignInTickets Tickets { get; init; } = new();

    /// <summary>Rooms the matchmaking server named, and who belongs in them.</summary>
    public IMatchAssignments Assignments { get; init; } = new MatchAssignments();

    /// <summary>Asked for a practice opponent when a player has waited with nobody to pair; none by default.</summary>
    public Matchmaking.IPracticeOpponents? PracticeOpponents { get; set; }

    /// <summary>
    /// Makes the room registry shared with other hosts, given the room service's own port; null keeps the rooms in
    /// this process.
    /// </summary>
    internal Func<int, Rooms.IRoomRegistry>? RoomRegistry { get; init; }

    /// <summary>
    /// Makes the pairing queue shared with other hosts, given the room service's own port; null pairs only the
    /// players searching on this host.
    /// </summary>
    internal Func<int, Matchmaking.ISharedQueue>? SharedQueue { get; init; }

    /// <summary>The port the room service listens on, once it does (the matchmaking server starts after it).</summary>
    internal int RoomServicePort { get; set; }

    /// <summary>The rankings lists shared with other hosts (kept by their owner); null opens this host's SQLite file.</summary>
    internal Rankings.IRankingStore? RankingStore { get; init; }
}
