namespace Halvorin.Net.Transport;

/// <summary>The client end: connections out to a server, reported to the handler given with each.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>
    /// Starts a connection; <see cref="IConnectionHandler.Connected"/> follows, or
    /// <see cref="IConnectionHandler.Closed"/> when the server cannot be reached. A host name is looked up off the
    /// caller's thread.
    /// </summary>
    IConnection Connect(string host, int port, string key, IConnectionHandler handler);

    void Flush();

    /// <summary>Stops; <paramref name="sayGoodbye"/> closes each connection, otherwise it just goes quiet.</summary>
    void Stop(bool sayGoodbye);
}
