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

    /// <summary>False once stopping has begun.</summary>
    public bool Post(Action work) => channel.Writer.TryWrite(work);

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
        }
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await worker.ConfigureAwait(false);
    }
}
