using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>
/// Store work off the network threads: sign-ins and duel results run here one after another. Stopping finishes
/// what is queued, so a duel's result is written even when the server is asked to stop.
/// </summary>
public sealed class WorkQueue : IAsyncDisposable
{
    private readonly Channel<Action> channel = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger logger;
    private readonly Task worker;

    public WorkQueue(ILogger logger)
    {
        this.logger = logger;
        worker = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    private int pending;

    /// <summary>Work posted and not yet finished: a test on simulated time lets it finish before the clock moves on.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>False once stopping has begun.</summary>
    public bool Post(Action work)
    {
        Interlocked.Increment(ref pending);
        if (channel.Writer.TryWrite(work))
            return true;
        Interlocked.Decrement(ref pending);
        return false;
    }

    private async Task Run()
    {
        await foreach (var work in channel.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                work();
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

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await worker.ConfigureAwait(false);
    }
}
