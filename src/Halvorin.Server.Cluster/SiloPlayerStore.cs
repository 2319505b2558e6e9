using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster;

/// <summary>The SQLite player store one silo opens for its player and duel grains.</summary>
public sealed class SiloPlayerStore
{
    public SiloPlayerStore(IPlayerStore players) => Players = players;

    public IPlayerStore Players { get; }
}
