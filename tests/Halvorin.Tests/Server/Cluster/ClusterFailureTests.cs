using System.Net;
using System.Net.Sockets;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server.Cluster;

public sealed class ClusterFailureTests
{
    [Fact]
    public async Task A_sign_in_the_cluster_cannot_answer_is_refused_with_a_reason()
    {
        using var folder = new TempFolder();
        var lines = new LineCollector();
        using var logging = LoggerFactory.Create(b => b.AddProvider(lines));
        var server = ServerOptions.Loopback(folder.File("players.db"));
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var backend = await ClusterBackend.StartAsync(new ClusterOptions { SiloPort = port, GatewayPort = port + 1 },
            server, logging);
        IHostBackend host = backend;
        var players = host.OpenPlayers(server);
        string secret = players.SignIn("f-ana", null, "Ana").IssuedSecret!;
        await backend.DisposeAsync();

        var result = players.SignIn("f-ana", secret, "Ana");
        Assert.False(result.Accepted);
        Assert.Equal(ClusterPlayerStore.NoAnswer, result.RefusedReason);
        Assert.False(players.VerifySecret("f-ana", secret));
        Assert.Equal(2, lines.Count("Cluster: "));
    }
}
