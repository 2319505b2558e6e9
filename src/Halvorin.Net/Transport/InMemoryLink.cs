namespace Halvorin.Net.Transport;

/// <summary>One connection of an <see cref="InMemoryNetwork"/>: a client end and a server end, each way in order.</summary>
internal sealed class InMemoryLink
{
    private readonly InMemoryNetwork network;
    private readonly int port;
    private InMemoryServer? server;

    public InMemoryLink(InMemoryNetwork network, int port, IConnectionHandler clientHandler)
    {
        this.network = network;
        this.port = port;
        int id = network.NextId();
        ClientEnd = new InMemoryEnd(this, id, InMemoryNetwork.Address(port), clientHandler);
        ServerEnd = new InMemoryEnd(this, id, "memory client " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        ClientEnd.Other = ServerEnd;
        ServerEnd.Other = ClientEnd;
    }

    public InMemoryEnd ClientEnd { get; }

    public InMemoryEnd ServerEnd { get; }

    public InMemoryNetwork Network => network;

    /// <summary>The request reaches the server after the delay; the answer comes back after another.</summary>
    public void Open(string key)
    {
        long reach = network.ArrivalAfter(ref ClientEnd.LastArrival, canBeLost: false);
        network.At(reach, () =>
        {
            var found = network.Find(port);
            if (found is null || !found.Admit(this, key))
            {
                // Nobody answers a request that is refused or goes nowhere: the client gives up after its time-out.
                network.At(network.After(TimeSpan.FromMilliseconds(found?.Settings.DisconnectTimeoutMs ?? 5000)),
                    () => ClientEnd.Ended(found is null ? "ConnectionFailed" : "ConnectionRejected", []));
                return;
            }
            server = found;
            ServerEnd.Handler = found.Handler;
            ServerEnd.Open = true;
            found.Handler.Connected(ServerEnd);
            long back = network.ArrivalAfter(ref ServerEnd.LastArrival, canBeLost: false);
            network.At(back, () =>
            {
                if (ClientEnd.IsClosed)
                    return;
                ClientEnd.Open = true;
                ClientEnd.Handler!.Connected(ClientEnd);
            });
        });
    }

    /// <summary>The server's part of the link is over.</summary>
    public void ServerGone() => server?.Forget(this);

    /// <summary>How long the other end waits for a silent one before it gives up.</summary>
    public TimeSpan Timeout => TimeSpan.FromMilliseconds(server?.Settings.DisconnectTimeoutMs ?? 5000);
}
