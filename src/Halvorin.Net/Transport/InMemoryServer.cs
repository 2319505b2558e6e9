/*
 * Keeps the links admitted on one port in a set that is also the lock for the stopped flag. A
 * delivered request finds the server through the network and calls Admit; the link calls Forget
 * once its server side is over. Stop refuses newcomers, frees the port, then ends the open links.
 */
namespace Halvorin.Net.Transport;

/// <summary>A listening port of an <see cref="InMemoryNetwork"/>.</summary>
internal sealed class InMemoryServer : IServerTransport
{
    private readonly InMemoryNetwork network;
    private readonly HashSet<InMemoryLink> links = new();
    private bool stopped;

    public InMemoryServer(InMemoryNetwork network, int port, ListenSettings settings, IConnectionHandler handler)
    {
        this.network = network;
        Port = port;
        Settings = settings;
        Handler = handler;
    }

    public int Port { get; }

    public ListenSettings Settings { get; }

    public IConnectionHandler Handler { get; }

    public int Listeners => 1;

    public bool IsRunning
    {
        get
        {
            lock (links)
                return !stopped;
        }
    }

    public int ConnectionCount
    {
        get
        {
            lock (links)
                return links.Count;
        }
    }

    /// <summary>Takes a connection that arrived with the right key, unless stopped or full.</summary>
    public bool Admit(InMemoryLink link, string key)
    {
        lock (links)
        {
            if (stopped || key != Settings.Key || links.Count >= Settings.MaxConnections)
                return false;
            // Asked last, under the lock, so a yes is always followed by the add below.
            if (Settings.Admit is { } admit && !admit(System.Net.IPAddress.Loopback))
                return false;
            links.Add(link);
            return true;
        }
    }

    /// <summary>
    /// Both ends of a link may report it gone; only the call that removes it invokes Released,
    /// outside the lock.
    /// </summary>
    public void Forget(InMemoryLink link)
    {
        bool had;
        lock (links)
            had = links.Remove(link);
        if (had)
            Settings.Released?.Invoke(System.Net.IPAddress.Loopback);
    }

    public void Flush()
    {
    }

    public void Stop(bool sayGoodbye)
    {
        List<InMemoryLink> open;
        lock (links)
        {
            // The network forgets by port number, so a repeated Stop going further could remove a
            // newer server on this port.
            if (stopped)
                return;
            // Set under the same lock as the copy, so no link is admitted after it and missed.
            stopped = true;
            open = links.ToList();
            links.Clear();
        }
        network.Forget(this);
        foreach (var link in open)
        {
            if (sayGoodbye)
                link.ServerEnd.Close(default);
            else
                link.ServerEnd.GoQuiet();
        }
    }

    public void Dispose() => Stop(sayGoodbye: true);
}
