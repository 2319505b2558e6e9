using LiteNetLib;

namespace Halvorin.Net.Transport;

/// <summary>A LiteNetLib peer as a <see cref="IConnection"/>: reliable ordered on channel 0.</summary>
internal sealed class LiteNetConnection : IConnection
{
    private readonly Action<int> flushLater;

    public LiteNetConnection(NetPeer peer, int listener, Action<int> flushLater)
    {
        Peer = peer;
        Listener = listener;
        this.flushLater = flushLater;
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
        flushLater(Listener);
    }

    public void Close(ReadOnlySpan<byte> reason)
    {
        Peer.Disconnect(reason.ToArray());
        flushLater(Listener);
    }

    public override string ToString() => "peer " + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
