namespace Halvorin.Server.Matchmaking;

/// <summary>
/// What <see cref="MatchmakingService"/> needs from its owner to stay free of threads and locks: a call to the
/// store or the cluster runs elsewhere and its answer comes back in the service's turn, as connection events do.
/// </summary>
internal interface IMatchmakingHost
{
    /// <summary>
    /// Runs <paramref name="call"/> off the service and hands its answer to <paramref name="then"/> in the service's
    /// turn. False once stopping.
    /// </summary>
    bool Later<T>(Func<Task<T>> call, Action<T> then);
}
