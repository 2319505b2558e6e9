using System.Net;
using System.Net.Sockets;

namespace Halvorin.Tests;

/// <summary>A matchmaking port whose room (+1) and HTTP (+2) neighbours are free on loopback too.</summary>
internal static class FreePorts
{
    public static int UdpBlock()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
            if (port > 65000)
                continue;
            try
            {
                using var next = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 1));
                using var tcp = new TcpListener(IPAddress.Loopback, port + 2);
                tcp.Start();
                tcp.Stop();
                return port;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("No free block of ports.");
    }
}
