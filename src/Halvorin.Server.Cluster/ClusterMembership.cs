namespace Halvorin.Server.Cluster;

/// <summary>Where a cluster keeps the list of its silos.</summary>
public enum ClusterMembership
{
    /// <summary>In the first silo: one machine, for trying it out.</summary>
    Localhost,

    /// <summary>In a Redis server: no silo is special.</summary>
    Redis,
}
