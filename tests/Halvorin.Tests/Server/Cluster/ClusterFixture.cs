using System.Net;
using System.Net.Sockets;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>
/// Two server hosts on one localhost cluster in this process: each host runs its own silo (the second joins the
/// first), and both silos keep players in one SQLite file, as two server processes on one machine would.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private readonly TempFolder folder = new();

    public ClusterBackend BackendA { get; private set; } = null!;

    public ClusterBackend BackendB { get; private set; } = null!;

    public OnlineServices HostA { get; private set; } = null!;

    public OnlineServices HostB { get; private set; } = null!;

    public LineCollector Lines { get; } = new();

    public ILoggerFactory Logging { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Logging = LoggerFactory.Create(b => b.AddProvider(Lines).SetMinimumLevel(LogLevel.Debug));
        var server = ServerOptions.Loopback(folder.File("players.db")) with { DisconnectTimeoutMs = 1000 };
        int[] ports = FreePorts(4);
        string id = "test-" + Guid.NewGuid().ToString("N")[..8];
        // One ticket key for both hosts, as a cluster's operator gives every host the same file.
        string key = folder.File("ticket.key");
        // As text: the server drops a key file's trailing line break, which 32 random bytes may end in.
        File.WriteAllText(key, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        var first = new ClusterOptions { SiloPort = ports[0], GatewayPort = ports[1], ClusterId = id, TicketKeyFile = key };
        BackendA = await ClusterBackend.StartAsync(first, server, Logging);
        BackendB = await ClusterBackend.StartAsync(
            first with { SiloPort = ports[2], GatewayPort = ports[3], PrimarySiloPort = ports[0] }, server, Logging);
        HostA = await OnlineServices.StartAsync(server, Logging, BackendA);
        HostB = await OnlineServices.StartAsync(server, Logging, BackendB);
    }

    public async Task DisposeAsync()
    {
        await HostB.DisposeAsync();
        await HostA.DisposeAsync();
        await BackendB.DisposeAsync();
        await BackendA.DisposeAsync();
        Logging.Dispose();
        folder.Dispose();
    }

    private static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        listeners.ForEach(l => l.Start());
        int[] ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        listeners.ForEach(l => l.Stop());
        return ports;
    }
}
