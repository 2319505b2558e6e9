using Halvorin.Server.Cluster.Grains;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// Calls to room grains that nobody waits for, sent one after another per room name so each grain hears them in
/// the order they happened on this host. A call the cluster does not take is logged and dropped.
/// </summary>
internal sealed class RoomCalls
{
    private readonly Dictionary<string, Task> pending = new(StringComparer.Ordinal);
    private readonly IGrainFactory grains;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;

    public RoomCalls(IGrainFactory grains, ILogger logger, TimeSpan timeout)
    {
        this.grains = grains;
        this.logger = logger;
        this.timeout = timeout;
    }

    /// <summary>What is still on its way to the room's grain; null when nothing is.</summary>
    public Task? PendingFor(string name)
    {
        lock (pending)
            return pending.GetValueOrDefault(name);
    }

    public void Tell(string name, string what, Func<IRoomGrain, Task> call)
    {
        lock (pending)
        {
            pending.TryGetValue(name, out var earlier);
            Task next = null!;
            next = Send(earlier, name, what, call).ContinueWith(_ =>
            {
                lock (pending)
                    if (pending.TryGetValue(name, out var last) && last == next)
                        pending.Remove(name);
            }, TaskScheduler.Default);
            pending[name] = next;
        }
    }

    private async Task Send(Task? earlier, string name, string what, Func<IRoomGrain, Task> call)
    {
        if (earlier is not null)
            await earlier.ConfigureAwait(false);
        try
        {
            await call(grains.GetGrain<IRoomGrain>(name)).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            logger.LogWarning("Cluster: {What} room {Room} not recorded: {Reason}", what, name, e.Message);
        }
    }

    public Task WhenAllSentAsync()
    {
        lock (pending)
            return Task.WhenAll(pending.Values.ToArray());
    }
}
