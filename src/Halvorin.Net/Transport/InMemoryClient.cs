/*
 * Opens links over the in-memory network and keeps them so that Stop can end them together.
 * Connect returns before the link is up: the handler hears Connected once the network has
 * delivered request and answer, and messages sent earlier are dropped.
 */
namespace Halvorin.Net.Transport;

/// <summary>The client end of an <see cref="InMemoryNetwork"/>.</summary>
internal sealed class InMemoryClient : IClientTransport
{
    private readonly InMemoryNetwork network;
    private readonly List<InMemoryLink> links = new();

    public InMemoryClient(InMemoryNetwork network) => this.network = network;

    public IConnection Connect(string host, int port, string key, IConnectionHandler handler)
    {
        var link = new InMemoryLink(network, port, handler);
        lock (links)
            links.Add(link);
        link.Open(key);
        return link.ClientEnd;
    }

    public void Flush()
    {
    }

    public void Stop(bool sayGoodbye)
    {
        List<InMemoryLink> open;
        lock (links)
        {
            open = links.ToList();
            links.Clear();
        }
        // Links that ended earlier are still listed; ending them again does nothing.
        foreach (var link in open)
        {
            if (sayGoodbye)
                link.ClientEnd.Close(default);
            else
                link.ClientEnd.GoQuiet();
        }
    }

    public void Dispose() => Stop(sayGoodbye: true);
}
