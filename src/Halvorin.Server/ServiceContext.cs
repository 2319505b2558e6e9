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
    }

    public ServerOptions Options { get; }

    public ILoggerFactory LoggerFactory { get; }

    public IPlayerStore Players { get; }

    /// <summary>Every rated duel is told to each sink added here.</summary>
    public DuelResultSinks DuelResults { get; }
}
