namespace Halvorin.Net.Transport;

/// <summary>
/// Where connections run: UDP sockets through LiteNetLib (<see cref="LiteNetNetwork"/>), or memory on a clock a
/// test drives (<see cref="InMemoryNetwork"/>). Both ends of the online code take one.
/// </summary>
public interface INetwork
{
    /// <summary>Starts listening; throws <see cref="InvalidOperationException"/> when the port cannot be had.</summary>
    IServerTransport Listen(ListenSettings settings, IConnectionHandler handler);

    IClientTransport CreateClient(ClientSettings settings);
}
