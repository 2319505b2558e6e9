namespace Halvorin.Server.Cluster;

/// <summary>What one cluster process runs.</summary>
public enum ClusterRole
{
    /// <summary>A silo and the online services in one process.</summary>
    Both,

    /// <summary>A silo only: it holds grains and the player store, and serves no players.</summary>
    Silo,

    /// <summary>The online services as a client of the silos: started and killed on its own, it holds no grains.</summary>
    Gateway,
}
