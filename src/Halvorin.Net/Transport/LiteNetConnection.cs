using LiteNetLib;

namespace Halvorin.Net.Transport;

/// <summary>A LiteNetLib peer as a <see cref="IConnection"/>: reliable ordered on channel 0.</summary>
internal sealed class LiteNetConnection : IConnection
{
    private readonly LiteNetListenerLoop loop;
    private int due;

    public LiteNetConnection(NetPeer peer, int listener, LiteNetListenerLoop loop)
    {
        Peer = peer;
        Listener = listener;
        this.loop = loop;
    }

    public NetPeer Peer { get; }

    /// <summary>Which socket the peer came in on (and is sent to from).</summary>
    public int Listener { get; }

    public int Id => Peer.Id;

    public System.Net.IPAddress Address => Peer.Address;

    public string RemoteAddress => Peer.Address.ToString() + ":" + Peer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Send(ReadOnlySpan<byte> message)
    {
        Peer.Send(message, 0, DeliveryMethod.ReliableOrdered);
        loop.Queue(this);
    }

    public void Close(ReadOnlySpan<byte> reason)
    {
        Peer.Disconnect(reason.ToArray());
        loop.Queue(this);
    }

    /// <summary>True when the connection was not yet waiting to be flushed, and now is.</summary>
    internal bool TryMarkDue() => Interlocked.Exchange(ref due, 1) == 0;

    internal void ClearDue() => Volatile.Write(ref due, 0);

    public override string ToString() => "peer " + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
