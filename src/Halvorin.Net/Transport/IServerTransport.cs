namespace Halvorin.Net.Transport;

/// <summary>A listening endpoint: connections come in and are reported to its handler.</summary>
public interface IServerTransport : IDisposable
{
    int Port { get; }

    /// <summary>Sockets sharing the port, each with its own network thread (1 in memory).</summary>
    int Listeners { get; }

    int ConnectionCount { get; }

    /// <summary>Listening and able to take connections.</summary>
    bool IsRunning { get; }

    /// <summary>Sends now what was queued since the last flush, instead of at the network thread's next walk.</summary>
    void Flush();

    /// <summary>Stops; <paramref name="sayGoodbye"/> tells every connection, otherwise they time out.</summary>
    void Stop(bool sayGoodbye);
}
