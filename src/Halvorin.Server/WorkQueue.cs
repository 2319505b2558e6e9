using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>
/// Work that must run one piece after another, off the network threads (duel results): on a thread of its own,
/// which waits for each piece to finish before the next. Stopping finishes what is queued, so a duel's result is
/// written even when the server is asked to stop.
/// </summary>
public sealed class WorkQueue : IAsyncDisposable
{
    private readonly BlockingCollection<Func<Task>> items = new();
    private readonly ILogger logger;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int pending;

    public WorkQueue(ILogger logger, string name = "Halvorin work queue")
    {
        this.logger = logger;
        var thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Work posted and not yet finished: a test on simulated time lets it finish before the clock moves on.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>False once stopping has begun.</summary>
    public bool Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Post(() =>
        {
            work();
            return Task.CompletedTask;
        });
    }

    /// <summary>False once stopping has begun. The queue's thread waits for the task before it takes the next piece.</summary>
    public bool Post(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref pending);
        try
        {
            items.Add(work);
            return true;
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref pending);
            return false;
        }
    }

    private void Run()
    {
        try
        {
            foreach (var work in items.GetConsumingEnumerable())
            {
                try
                {
                    work().GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    logger.LogError(e, "Background work failed");
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                }
            }
        }
        finally
        {
            stopped.TrySetResult();
        }
    }

    public async ValueTask DisposeAsync()
    {
        items.CompleteAdding();
        await stopped.Task.ConfigureAwait(false);
        items.Dispose();
    }
}
