/*
 * Runs several online-services hosts in the test process, each on its own cluster backend, and
 * checks that sign-ins, scores and duel results made through one hold through another, also after
 * one has stopped. InitializeAsync prepares two option sets for one cluster; the tests vary them
 * and pass them to Start, which records each node in running. Stop takes a node out early, while
 * silos holds backends that serve no host. DisposeAsync ends whatever is left, then the logging
 * and the folder those nodes were using.
 */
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
    /// <summary>
    /// Nodes DisposeAsync still has to end, in the order they were started.
    /// </summary>
    private readonly List<(OnlineServices Host, ClusterBackend Backend)> running = new();
    private readonly List<ClusterBackend> silos = new();
    private ILoggerFactory logging = null!;
    private ClusterOptions first = null!;
    private ClusterOptions second = null!;

    public Task InitializeAsync()
    {
        logging = LoggerFactory.Create(b => b.AddProvider(lines));
        // All four ports come from one call, because Ports keeps its listeners open together and
        // so cannot hand out the same number twice.
        int[] ports = Ports(4);
        // The random cluster id keeps each test's silos apart in the shared Redis; the silo counts
        // asserted below would otherwise include those of other tests.
        first = new ClusterOptions
        {
            Membership = ClusterMembership.Redis,
            Connection = RedisServer.Endpoint,
            ClusterId = "redis-" + Guid.NewGuid().ToString("N")[..8],
            SiloPort = ports[0],
            GatewayPort = ports[1],
        };
        // Copies the cluster id along with the rest, so both silos join one cluster; only the
        // ports must differ, as both run on this machine.
        second = first with { SiloPort = ports[2], GatewayPort = ports[3] };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Newest first. The static call is deliberate: Reverse called on the list itself would
        // reorder it in place and return nothing to loop over.
        foreach (var (host, backend) in Enumerable.Reverse(running))
        {
            await host.DisposeAsync();
            await backend.DisposeAsync();
        }
        // Ended after the hosts, so a gateway in running closes while its silos still answer.
        foreach (var silo in silos)
            await silo.DisposeAsync();
        logging.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Hosts given the same database name share one file in the test's folder, as the default does;
    /// tests that must rule out a shared file pass different names.
    /// </summary>
    private async Task<(OnlineServices Host, ClusterBackend Backend)> Start(ClusterOptions options, string database = "players.db")
    {
        var server = ServerOptions.Loopback(folder.File(database));
        var backend = await ClusterBackend.StartAsync(options, server, logging);
        var host = await OnlineServices.StartAsync(server, logging, backend);
        running.Add((host, backend));
        return (host, backend);
    }

    private async Task Stop((OnlineServices Host, ClusterBackend Backend) node)
    {
        // Removed before disposal, so that DisposeAsync does not end the same node a second time.
        running.Remove(node);
        await node.Host.DisposeAsync();
        await node.Backend.DisposeAsync();
    }

    private static RankingApi Api(OnlineServices host) => host.Find<RankingService>()!.Api!;

    /// <summary>
    /// With a null secret the user is new and the reply carries the secret issued to them; for a
    /// known user the reply has none and the secret passed in is returned. A wrong secret fails the
    /// status check here.
    /// </summary>
    private static async Task<string> SignInAsync(OnlineServices host, string userId, string? secret)
    {
        var reply = await Api(host).AuthenticateAsync(userId, "Name", secret);
        Assert.Equal(200, reply.Status);
        return JsonDocument.Parse(reply.Body).RootElement.TryGetProperty("secret", out var issued) ? issued.GetString()! : secret!;
    }

    [RedisFact]
    public async Task The_first_silo_may_stop_and_come_back_while_the_other_goes_on_and_the_lists_are_shared()
    {
        var a = await Start(first);
        var b = await Start(second);
        string ana = await SignInAsync(a.Host, "r-ana", null);
        // The secret was issued through the first host and is checked by the second; the list is
        // then read back through the first.
        Assert.Equal(200, (await Api(b.Host).ScoreAsync("r-ana", ana, "120", "60", "Ana", "", "0")).Status);
        var list = JsonDocument.Parse((await Api(a.Host).ListAsync(RankingBoard.OverallSurvival, "r-ana")).Body).RootElement;
        Assert.Equal("120", list.EnumerateArray().Single(e => e.GetProperty("playerId").GetString() == "r-ana")
            .GetProperty("dailyHighScore").GetString());

        // From here the second silo must both recognise a player made through the stopped host and
        // create a new one on its own.
        await Stop(a);
        await SignInAsync(b.Host, "r-ana", ana);
        string bo = await SignInAsync(b.Host, "r-bo", null);

        // Same options, hence the same ports and cluster id as the run that was just stopped.
        var again = await Start(first);
        await SignInAsync(again.Host, "r-bo", bo);
        await SignInAsync(again.Host, "r-ana", ana);
        // The other silo stayed: a restarted first silo does not end it, as on a localhost cluster.
        await SignInAsync(b.Host, "r-cy", null);
        // Three entries for two silos: the first silo's ended run stays listed beside its new run
        // and the second silo, so 2 of 3 are active.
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
        // The PKCS#12 export includes the private key, which a silo needs to answer a TLS
        // handshake and not just to check one.
        File.WriteAllBytes(file, certificate.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pkcs12));

        var a = await Start(first with { TlsCertificate = file });
        var b = await Start(second with { TlsCertificate = file });
        // Players made through one silo are read through the other: some of their grains live on each.
        var secrets = new List<string>();
        for (int i = 0; i < 12; i++)
            secrets.Add(await SignInAsync(a.Host, "t-" + i, null));
        for (int i = 0; i < secrets.Count; i++)
            await SignInAsync(b.Host, "t-" + i, secrets[i]);
        Assert.Equal("2 of 2 silos active", b.Backend.Status().Description);
    }

    [RedisAndPostgresFact]
    public async Task Gateways_apart_from_the_silos_share_the_players_and_one_may_go_while_the_other_serves()
    {
        string players = PostgresServer.NewDatabase();
        var server = ServerOptions.Loopback(folder.File("unused.db"));
        silos.Add(await ClusterBackend.StartAsync(first with { Role = ClusterRole.Silo, PlayersPostgres = players }, server, logging));
        silos.Add(await ClusterBackend.StartAsync(second with { Role = ClusterRole.Silo, PlayersPostgres = players }, server, logging));
        // Carries no PlayersPostgres: only the silos are told where the players are, and the
        // gateways reach them through the cluster.
        var gateway = first with { Role = ClusterRole.Gateway };
        var one = await Start(gateway, "g1.db");
        var two = await Start(gateway, "g2.db");

        var secrets = new List<string>();
        for (int i = 0; i < 6; i++)
            secrets.Add(await SignInAsync(one.Host, "g-" + i, null));
        // The secrets were issued through this gateway; the other must accept them all once it is
        // gone.
        await Stop(one);
        for (int i = 0; i < secrets.Count; i++)
            await SignInAsync(two.Host, "g-" + i, secrets[i]);
        Assert.Equal("a gateway of cluster " + first.ClusterId, two.Backend.Status().Description);
        // Two gateways were started as well, yet the count stays at two: a gateway is not a member
        // silo.
        Assert.Equal("2 of 2 silos active", silos[0].Status().Description);
    }

    [RedisAndPostgresFact]
    public async Task Players_in_postgres_are_known_to_every_silo_without_a_shared_file_and_a_room_is_rated_once()
    {
        string players = PostgresServer.NewDatabase();
        var a = await Start(first with { PlayersPostgres = players }, "a.db");
        var b = await Start(second with { PlayersPostgres = players }, "b.db");
        string ana = await SignInAsync(a.Host, "p-ana", null);
        string bo = await SignInAsync(b.Host, "p-bo", null);
        await SignInAsync(b.Host, "p-ana", ana);
        // A valid secret of another player is refused: it has to belong to the user id being
        // scored.
        Assert.Equal(403, (await Api(a.Host).ScoreAsync("p-bo", ana, "10", "60", "Bo", "", "0")).Status);

        var outcome = new Halvorin.Server.Players.DuelOutcome("p-room", "p-ana", "p-bo", 5, 3);
        Assert.True(await a.Host.Context.Players.RecordDuelAsync(outcome, (27, 7), (23, 7)));
        // The same room again through the other host: false shows that the record of rated rooms
        // is shared too, not kept per host.
        Assert.False(await b.Host.Context.Players.RecordDuelAsync(outcome, (27, 7), (23, 7)));
        await Stop(a);
        var ana2 = (await b.Host.Context.Players.FindAsync("p-ana"))!;
        // Read with the first host stopped. One duel and one win, not two, confirm that the
        // refused second call changed nothing.
        Assert.Equal((27.0, 1, 1), (ana2.Mu, ana2.Duels, ana2.Wins));
        await SignInAsync(b.Host, "p-bo", bo);
        // Neither host's own file holds a player.
        using var local = Halvorin.Server.Players.SqlitePlayerStore.Open(folder.File("b.db"));
        Assert.Null(local.Find("p-ana"));
    }

    private static int[] Ports(int count)
    {
        // Port 0 lets the system pick a free port. ToList matters: a lazy query would create new
        // listeners on each pass, and those read and stopped would not be those started.
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        listeners.ForEach(l => l.Start());
        int[] ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        // Released before returning, since the silos have to bind these ports themselves.
        listeners.ForEach(l => l.Stop());
        return ports;
    }
}
