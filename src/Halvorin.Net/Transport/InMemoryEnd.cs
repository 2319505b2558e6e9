namespace Halvorin.Net.Transport;

/// <summary>One end of an <see cref="InMemoryLink"/>.</summary>
internal sealed class InMemoryEnd : IConnection
{
    private readonly InMemoryLink link;

    /// <summary>Arrival time of the last message sent from this end (timestamps of the network's clock).</summary>
    public long LastArrival;

    public InMemoryEnd(InMemoryLink link, int id, string remoteAddress, IConnectionHandler? handler)
    {
        this.link = link;
        Id = id;
        RemoteAddress = remoteAddress;
        Handler = handler;
    }

    public int Id { get; }

    public string RemoteAddress { get; }

    public System.Net.IPAddress Address => System.Net.IPAddress.Loopback;

    public IConnectionHandler? Handler { get; set; }

    public InMemoryEnd Other { get; set; } = null!;

    /// <summary>Connected and not yet closed at this end.</summary>
    public bool Open { get; set; }

    public bool IsClosed { get; private set; }

    public void Send(ReadOnlySpan<byte> message)
    {
        if (IsClosed || !Open)
            return;
        byte[] copy = message.ToArray();
        var network = link.Network;
        long arrival = network.ArrivalAfter(ref LastArrival, canBeLost: true);
        var other = Other;
        network.At(arrival, () =>
        {
            if (other.IsClosed || !other.Open)
                return;
            network.Counted();
            other.Handler!.Received(other, copy);
        });
    }

    /// <summary>The close travels behind what was sent before it; this end hears nothing more.</summary>
    public void Close(ReadOnlySpan<byte> reason)
    {
        if (IsClosed)
            return;
        IsClosed = true;
        byte[] copy = reason.ToArray();
        var network = link.Network;
        long arrival = network.ArrivalAfter(ref LastArrival, canBeLost: false);
        var other = Other;
        network.At(arrival, () => other.Ended("RemoteConnectionClose", copy));
        link.ServerGone();
        // The closing end hears of it too, as a socket library reports a close it was asked for.
        if (Open)
            network.At(network.After(TimeSpan.Zero), () => Handler?.Closed(this, "DisconnectPeerCalled", []));
    }

    /// <summary>Stops without a word: the other end times out.</summary>
    public void GoQuiet()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        var network = link.Network;
        var other = Other;
        network.At(network.After(link.Timeout), () =>
        {
            link.ServerGone();
            other.Ended("Timeout", []);
        });
    }

    /// <summary>Reports the end once.</summary>
    public void Ended(string cause, byte[] reason)
    {
        if (IsClosed)
            return;
        IsClosed = true;
        if (this == link.ServerEnd)
            link.ServerGone();
        if (Handler != null && (Open || this == link.ClientEnd))
            Handler.Closed(this, cause, reason);
    }

    public override string ToString() => "memory connection " + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
