using System.Net;
using System.Net.Sockets;

namespace Halvorin.Tests.Server.Attacks;

/// <summary>A test whose strangers need loopback addresses besides 127.0.0.1 (Linux has all of 127/8); skipped where there are none.</summary>
public sealed class OtherLoopbackFactAttribute : FactAttribute
{
    public OtherLoopbackFactAttribute()
    {
        if (Missing() is { } why)
            Skip = why;
    }

    private static string? Missing()
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.9"), 0));
            return null;
        }
        catch (SocketException e)
        {
            return "no loopback address besides 127.0.0.1 to attack from: " + e.SocketErrorCode;
        }
    }
}
