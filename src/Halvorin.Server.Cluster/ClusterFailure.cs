namespace Halvorin.Server.Cluster;

/// <summary>The failures of a grain call that mean the cluster did not answer, not that the caller erred.</summary>
internal static class ClusterFailure
{
    public static bool Is(Exception e) => e is OrleansException or TimeoutException;
}
