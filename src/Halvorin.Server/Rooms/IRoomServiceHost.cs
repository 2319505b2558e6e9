namespace Halvorin.Server.Rooms;

/// <summary>
/// What <see cref="RoomService"/> needs from its owner to stay free of threads and locks: calls to the store or the
/// cluster run elsewhere and their answers come back one at a time, as connection events do.
/// </summary>
internal interface IRoomServiceHost
{
    /// <summary>
    /// Runs <paramref name="call"/> off the service and hands its answer to <paramref name="then"/> in the service's
    /// turn. False once stopping.
    /// </summary>
    bool Later<T>(Func<Task<T>> call, Action<T> then);

    /// <summary>Queues work that must run one piece after another (duel results). False once stopping.</summary>
    bool Queue(Func<Task> work);

    /// <summary>Runs <paramref name="action"/> in the service's turn, from queued work.</summary>
    void Locked(Action action);
}
