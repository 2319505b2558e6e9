namespace Halvorin.Server.Cluster;

/// <summary>The failures of a grain call that mean the cluster did not answer, not that the caller erred.</summary>
internal static class ClusterFailure
{
    public static bool Is(Exception e) => e is OrleansException or TimeoutException;

    /// <summary>Waits for a grain call from a thread outside the silo, at most <paramref name="timeout"/>.</summary>
    public static T Wait<T>(Task<T> call, TimeSpan timeout) => call.WaitAsync(timeout).GetAwaiter().GetResult();

    public static void Wait(Task call, TimeSpan timeout) => call.WaitAsync(timeout).GetAwaiter().GetResult();
}
