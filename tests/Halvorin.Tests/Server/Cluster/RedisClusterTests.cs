using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Halvorin.Server.Rankings;
using Halvorin.Tests.Systems;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>Two hosts whose silos keep the membership and the lists in Redis: neither silo is the first.</summary>
[Collection(LoopbackNetwork.Name)]
public sealed class RedisClusterTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly LineCollector lines = new();
    private readonly List<(OnlineServices Host, ClusterBackend Backend)> running = new();
    private ILoggerFactory logging = null!;
    private ClusterOptions first = null!;
    private ClusterOptions second = null!;

    public Task InitializeAsync()
    {
        logging = LoggerFactory.Create(b => b.AddProvider(lines));
        int[] ports = Ports(4);
        first = new ClusterOptions
        {
            Membership = ClusterMembership.Redis,
            Connection = RedisServer.Endpoint,
            ClusterId = "redis-" + Guid.NewGuid().ToString("N")[..8],
            SiloPort = ports[0],
            GatewayPort = ports[1],
        };
        second = first with { SiloPort = ports[2], GatewayPort = ports[3] };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var (host, backend) in Enumerable.Reverse(running))
        {
            await host.DisposeAsync();
            await backend.DisposeAsync();
        }
        logging.Dispose();
        folder.Dispose();
    }

    private async Task<(OnlineServices Host, ClusterBackend Backend)> Start(ClusterOptions options)
    {
        var server = ServerOptions.Loopback(folder.File("players.db"));
        var backend = await ClusterBackend.StartAsync(options, server, logging);
        var host = await OnlineServices.StartAsync(server, logging, backend);
        running.Add((host, backend));
        return (host, backend);
    }

    private async Task Stop((OnlineServices Host, ClusterBackend Backend) node)
    {
        running.Remove(node);
        await node.Host.DisposeAsync();
        await node.Backend.DisposeAsync();
    }

    private static RankingApi Api(OnlineServices host) => host.Find<RankingService>()!.Api!;

    private static string SignIn(OnlineServices host, string userId, string? secret)
    {
        var reply = Api(host).Authenticate(userId, "Name", secret);
        Assert.Equal(200, reply.Status);
        return JsonDocument.Parse(reply.Body).RootElement.TryGetProperty("secret", out var issued) ? issued.GetString()! : secret!;
    }

    [RedisFact]
    public async Task The_first_silo_may_stop_and_come_back_while_the_other_goes_on_and_the_lists_are_shared()
    {
        var a = await Start(first);
        var b = await Start(second);
        string ana = SignIn(a.Host, "r-ana", null);
        Assert.Equal(200, Api(b.Host).Score("r-ana", ana, "120", "60", "Ana", "", "0").Status);
        var list = JsonDocument.Parse(Api(a.Host).List(RankingBoard.OverallSurvival, "r-ana").Body).RootElement;
        Assert.Equal("120", list.EnumerateArray().Single(e => e.GetProperty("playerId").GetString() == "r-ana")
            .GetProperty("dailyHighScore").GetString());

        await Stop(a);
        SignIn(b.Host, "r-ana", ana);
        string bo = SignIn(b.Host, "r-bo", null);

        var again = await Start(first);
        SignIn(again.Host, "r-bo", bo);
        SignIn(again.Host, "r-ana", ana);
        // The other silo stayed: a restarted first silo does not end it, as on a localhost cluster.
        SignIn(b.Host, "r-cy", null);
        Assert.Equal("2 of 3 silos active", b.Backend.Status().Description);
    }

    [RedisFact]
    public async Task Silos_with_the_clusters_certificate_talk_in_tls()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=halvorin-cluster", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string file = folder.File("cluster.pfx");
        File.WriteAllBytes(file, certificate.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pkcs12));

        var a = await Start(first with { TlsCertificate = file });
        var b = await Start(second with { TlsCertificate = file });
        // Players made through one silo are read through the other: some of their grains live on each.
        var secrets = Enumerable.Range(0, 12).Select(i => SignIn(a.Host, "t-" + i, null)).ToList();
        for (int i = 0; i < secrets.Count; i++)
            SignIn(b.Host, "t-" + i, secrets[i]);
        Assert.Equal("2 of 2 silos active", b.Backend.Status().Description);
    }

    private static int[] Ports(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        listeners.ForEach(l => l.Start());
        int[] ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        listeners.ForEach(l => l.Stop());
        return ports;
    }
}
