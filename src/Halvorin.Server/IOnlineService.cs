namespace Halvorin.Server;

/// <summary>One service the host starts with the others and stops in reverse order.</summary>
public interface IOnlineService : IAsyncDisposable
{
    string Name { get; }

    /// <summary>Binds and starts serving; throws when the service cannot start (a port taken, for one).</summary>
    Task StartAsync(ServiceContext context, CancellationToken cancellationToken);
}
