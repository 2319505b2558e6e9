using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>
/// Store and cluster calls a service's rules ask for, run off the service's lock: each answer goes back to the
/// rules through the owner's turn, under the lock again. Once stopping, no new call starts, and the owner waits for
/// those still running.
/// </summary>
internal sealed class OffLockWork(object gate, Action<Action> turn, ILogger logger, string service)
{
    private readonly HashSet<Task> inFlight = new();
    private int running;
    private bool stopping;

    /// <summary>Calls started and not yet answered.</summary>
    public int Pending => Volatile.Read(ref running);

    /// <summary>Runs <paramref name="call"/> off the lock and hands its answer to <paramref name="then"/> under it. Called under the lock.</summary>
    public bool Later<T>(Func<Task<T>> call, Action<T> then)
    {
        if (stopping)
            return false;
        Interlocked.Increment(ref running);
        var task = Task.Run(async () =>
        {
            try
            {
                var answer = await call().ConfigureAwait(false);
                turn(() => then(answer));
            }
            catch (Exception e)
            {
                logger.LogError(e, "{Service}: store or cluster work failed", service);
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        });
        inFlight.Add(task);
        _ = task.ContinueWith(done =>
        {
            lock (gate)
                inFlight.Remove(done);
        }, TaskScheduler.Default);
        return true;
    }

    /// <summary>Refuses new calls and waits for those running.</summary>
    public Task StopAsync()
    {
        Task[] left;
        lock (gate)
        {
            stopping = true;
            left = inFlight.ToArray();
        }
        return Task.WhenAll(left);
    }
}
