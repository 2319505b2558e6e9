using System.Net;
using LiteNetLib.Layers;

namespace Halvorin.Server.Limits;

/// <summary>
/// A pass-through packet layer on one server's sockets: it adds nothing to the wire, and only remembers which
/// address the datagram being read came from, so the library's complaint about it is counted against that address.
/// </summary>
public sealed class DatagramWatch : PacketLayerBase
{
    [ThreadStatic]
    private static IPAddress? lastAddress;

    private readonly TrafficSummary summary;

    public DatagramWatch(TrafficSummary summary) : base(0)
    {
        this.summary = summary;
        LiteNetLogRouter.Install();
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        lastAddress = endPoint.Address;
        LiteNetLogRouter.MarkReading(this);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    internal void Line(string text)
    {
        if (text.Contains("bad!", StringComparison.Ordinal))
            summary.Note("dropped", "bad datagrams", lastAddress, text);
        else
            summary.Note("noted", "network library lines", lastAddress, text);
    }
}
