using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Halvorin.Server.Cluster;
using Halvorin.Tests.Systems;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>
/// Two silos and gateways as real processes with --silo-tls, the certificate's password in the environment: a
/// gateway with the cluster's certificate serves players from both silos, one with another certificate or none is
/// refused by the silos and serves nobody, and a wrong password stops a process at start.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class ClusterTlsTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();
    private readonly List<ClusterProcess> processes = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    private readonly string clusterId = "tls-" + Guid.NewGuid().ToString("N")[..8];

    public void Dispose()
    {
        foreach (var p in processes)
            p.Dispose();
        http.Dispose();
        folder.Dispose();
    }

    /// <summary>A self-signed certificate with its key in a PKCS#12 file under the test's password.</summary>
    private string Certificate(string name)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string file = folder.File(name + ".pfx");
        File.WriteAllBytes(file, certificate.Export(X509ContentType.Pkcs12, password));
        return file;
    }

    private ClusterProcess Process(string name, string? certificate, string? withPassword, params string[] args)
    {
        string[] tls = certificate is null ? [] : ["--silo-tls", certificate];
        var p = new ClusterProcess(name,
            ["--cluster", "redis", "--cluster-connection", RedisServer.Endpoint, "--cluster-id", clusterId, .. tls, .. args],
            new Dictionary<string, string> { [ClusterOptions.TlsPasswordVariable] = withPassword ?? password });
        processes.Add(p);
        return p;
    }

    private ClusterProcess Silo(string certificate, string? withPassword = null) =>
        Process("silo " + processes.Count, certificate, withPassword, "--role", "silo",
            "--silo-port", FreePorts.StableTcpPort().ToString(), "--gateway-port", FreePorts.StableTcpPort().ToString(),
            "--database", folder.File("silos.db"));

    private (ClusterProcess Process, int HttpPort) Gateway(string? certificate, string? withPassword = null)
    {
        int port = FreePorts.StableUdpBlock();
        var p = Process("gateway " + processes.Count, certificate, withPassword, "--role", "gateway",
            "--matchmaking-port", port.ToString(), "--bind", "127.0.0.1", "--database", folder.File($"gateway{processes.Count}.db"));
        return (p, port + 2);
    }

    [RedisFact]
    public async Task A_gateway_reaches_the_silos_only_with_the_clusters_certificate()
    {
        string cluster = Certificate("halvorin-cluster");
        string other = Certificate("someone-else");
        // One after the other: both keep the players in one SQLite file, which the first makes.
        var silos = new List<ClusterProcess>();
        for (int i = 0; i < 2; i++)
        {
            silos.Add(Silo(cluster));
            await silos[i].WaitForLineAsync("serving", Start);
        }
        var good = Gateway(cluster);
        await good.Process.WaitForLineAsync("Serving", Start);

        // Players made through the gateway are read again through it: their grains live on both silos.
        var secrets = new Dictionary<string, string>();
        for (int i = 0; i < 8; i++)
        {
            var (accepted, secret) = await GatewaySignIn.TryAsync(http, good.HttpPort, "tls-" + i, null);
            Assert.True(accepted, "a new player through the gateway with the cluster's certificate");
            secrets["tls-" + i] = secret!;
        }
        foreach (var (id, secret) in secrets)
            Assert.True((await GatewaySignIn.TryAsync(http, good.HttpPort, id, secret)).Accepted, id + " again with its secret");

        // Each side checks the other's certificate: the stranger refuses the silos', the silos refuse the stranger's.
        var stranger = Gateway(other);
        await stranger.Process.WaitForLineAsync("The remote certificate was rejected", Start);
        await Task.WhenAny(silos.Select(s => s.WaitForLineAsync("The remote certificate was rejected", Start)));
        Assert.True(silos.Any(s => s.Output.Contains("TlsServerConnectionMiddleware", StringComparison.Ordinal)
            && s.Output.Contains("The remote certificate was rejected", StringComparison.Ordinal)), "a silo refused the stranger's certificate");
        var plain = Gateway(null);
        await plain.Process.WaitForLineAsync("Connection attempt to endpoint", Start);

        foreach (var refused in new[] { stranger, plain })
        {
            Assert.DoesNotContain("Serving", refused.Process.Output);
            Assert.False((await GatewaySignIn.TryAsync(http, refused.HttpPort, "tls-0", secrets["tls-0"])).Accepted,
                refused.Process.Name + " must serve nobody");
        }
        Assert.True((await GatewaySignIn.TryAsync(http, good.HttpPort, "tls-0", secrets["tls-0"])).Accepted);
        Assert.All(silos.Append(good.Process), p => Assert.False(p.HasExited, p.Name + " exited"));

        // The password comes only from the environment: a wrong one stops a silo and a gateway at once, naming the file.
        foreach (var wrong in new[] { Silo(cluster, "not-the-password"), Gateway(cluster, "not-the-password").Process })
        {
            Assert.Equal(1, await wrong.WaitForExitAsync(Start));
            Assert.Contains("--silo-tls: " + cluster + " is not a PKCS#12 certificate with that password", wrong.Output);
        }
    }
}
