using Microsoft.Extensions.Hosting;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The silo starts and stops when the server says so, never on a signal of its own: the server stops its services
/// first, so their last duel results still reach the grains.
/// </summary>
internal sealed class SiloLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
