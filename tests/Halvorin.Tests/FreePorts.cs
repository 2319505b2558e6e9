using System.Net;
using System.Net.Sockets;

namespace Halvorin.Tests;

/// <summary>A matchmaking port whose room (+1) and HTTP (+2) neighbours are free on loopback too.</summary>
internal static class FreePorts
{
    /// <summary>
    /// As <see cref="UdpBlock"/>, from below the kernel's range for outgoing sockets (32768 and up here): a test
    /// that starts server processes some seconds later, or restarts one on the same ports, must not find them taken
    /// by some program's outgoing socket meanwhile.
    /// </summary>
    public static int StableUdpBlock()
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = Random.Shared.Next(20_000, 32_000);
            if (!HandOut(port, 3))
                continue;
            try
            {
                using var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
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
        throw new InvalidOperationException("No free block of ports below 32000.");
    }

    /// <summary>A free TCP port from below the kernel's range for outgoing sockets (see <see cref="StableUdpBlock"/>).</summary>
    public static int StableTcpPort()
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = Random.Shared.Next(20_000, 32_000);
            if (!HandOut(port, 1))
                continue;
            try
            {
                using var tcp = new TcpListener(IPAddress.Loopback, port);
                tcp.Start();
                tcp.Stop();
                return port;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("No free port below 32000.");
    }

    // The stable ports this test run has handed out: each goes to one test only.
    private static readonly HashSet<int> handedOut = new();

    private static bool HandOut(int port, int count)
    {
        lock (handedOut)
        {
            if (Enumerable.Range(port, count).Any(handedOut.Contains))
                return false;
            for (int p = port; p < port + count; p++)
                handedOut.Add(p);
            return true;
        }
    }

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
