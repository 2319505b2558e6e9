/*
 * Measures what crossing from one silo to another adds to a grain call. Setup starts a Redis
 * server, then two silos that find each other through it, and wakes one room grain on each. Both
 * grains are then called through the first silo, so SameSilo stays inside it and OtherSilo goes
 * over the connection to the second. The whole arrangement is built once without and once with
 * TLS. Setup refuses to go on unless the two grains are seen on different silos, since the
 * comparison rests on that.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Halvorin.Server.Cluster.Grains;

namespace Halvorin.Bench;

/// <summary>
/// One grain call from a silo to a grain on the same silo against one to a grain on the other silo of a two-silo
/// cluster with its membership in Redis (a redis-server this bench starts on a free port), in plain TCP and in TLS.
/// A room's grain is placed on the silo that asks first, so each grain is woken from the silo it is to live on.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- --filter '*CrossSiloBench*' --job short</para>
/// </summary>
[MedianColumn]
public class CrossSiloBench
{
    private string folder = "";
    private Process? redis;
    private ClusterBackend first = null!;
    private ClusterBackend second = null!;
    /// <summary>
    /// Both references come from the first silo's grain factory; only the place where the grain is
    /// active differs.
    /// </summary>
    private IRoomGrain here = null!;
    private IRoomGrain there = null!;

    [Params(false, true)]
    public bool Tls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int redisPort = FreePort();
        // The empty save rule and "appendonly no" turn off Redis's writing to disk, and the server
        // listens on the loopback address only. Its output is redirected because the loop below
        // waits for the ready line in it.
        redis = Process.Start(new ProcessStartInfo("redis-server")
        {
            ArgumentList = { "--port", redisPort.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("redis-server did not start (apt-get install -y redis-server)");
        // The ten seconds count from the start of Redis and are checked after each line that is
        // not the ready line. The same moment is extended further down for the silos.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (redis.StandardOutput.ReadLine() is { } line && !line.Contains("Ready to accept connections", StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
                throw new InvalidOperationException("redis-server did not get ready");
        }
        // Keeps emptying the pipe for as long as Redis runs; a full, unread pipe would block the
        // server when it next writes a line.
        _ = redis.StandardOutput.ReadToEndAsync();
        string? certificate = null;
        if (Tls)
        {
            // The key pair and the self-signed certificate live only for this run, valid one day
            // either side of now. They are written to a file because the cluster options take a
            // path.
            using var key = System.Security.Cryptography.RSA.Create(2048);
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=halvorin-bench", key,
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            certificate = Path.Combine(folder, "cluster.pfx");
            File.WriteAllBytes(certificate, made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pkcs12));
        }
        // Both silos share these options, so they meet under the same cluster id in the same
        // Redis. The copies made below change only the ports, which must differ on one machine.
        var options = new ClusterOptions
        {
            Membership = ClusterMembership.Redis,
            Connection = $"127.0.0.1:{redisPort}",
            ClusterId = "bench-" + Guid.NewGuid().ToString("N")[..8],
            Role = ClusterRole.Silo,
            TlsCertificate = certificate,
        };
        var logging = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance;
        first = ClusterBackend.StartAsync(options with { SiloPort = FreePort(), GatewayPort = FreePort() },
            ServerOptions.Loopback(Path.Combine(folder, "first.db")), logging).GetAwaiter().GetResult();
        second = ClusterBackend.StartAsync(options with { SiloPort = FreePort(), GatewayPort = FreePort() },
            ServerOptions.Loopback(Path.Combine(folder, "second.db")), logging).GetAwaiter().GetResult();
        // The first silo must know the second as active before a call can go there.
        while (first.Status().Description != "2 of 2 silos active")
        {
            // Allows 30 seconds beyond the Redis deadline, so about 40 seconds from the start of
            // Redis.
            if (DateTime.UtcNow > deadline.AddSeconds(30))
                throw new InvalidOperationException("the silos did not see each other: " + first.Status().Description);
            Thread.Sleep(50);
        }
        // This call has to finish before the first silo calls the same grain; it is what makes the
        // second silo the first to ask.
        second.Grains.GetGrain<IRoomGrain>("bench-there").Get().GetAwaiter().GetResult();
        // GetGrain only makes a reference. The grain becomes active with the first call, which for
        // "bench-here" is the Get below.
        here = first.Grains.GetGrain<IRoomGrain>("bench-here");
        there = first.Grains.GetGrain<IRoomGrain>("bench-there");
        here.Get().GetAwaiter().GetResult();
        var management = first.Grains.GetGrain<IManagementGrain>(0);
        var all = management.GetDetailedGrainStatistics().GetAwaiter().GetResult();
        // Picks the two room grains out of the cluster's statistics by key and maps each key to
        // its silo. Fewer than two entries, or equal addresses, would make OtherSilo measure
        // something else, so Setup fails with the full list.
        var placed = all.Where(g => g.GrainId.Key.ToString() is "bench-here" or "bench-there")
            .ToDictionary(g => g.GrainId.Key.ToString()!, g => g.SiloAddress);
        if (placed.Count != 2 || placed["bench-here"].Equals(placed["bench-there"]))
            throw new InvalidOperationException("the two grains are not on two silos: " + string.Join(", ", all.Select(g => $"{g.GrainId} {g.GrainType} {g.SiloAddress}")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The silos stop before Redis, because their membership is kept there, and the folder with
        // their databases and the certificate goes last.
        second.DisposeAsync().AsTask().GetAwaiter().GetResult();
        first.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Kill is only for a server still running; the pattern also covers a Setup that failed
        // before Redis was started.
        if (redis is { HasExited: false })
            redis.Kill();
        redis?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns a value read from the reply, and OtherSilo reads the same one, so both wait for a
    /// full round trip.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SameSilo() => here.Get().GetAwaiter().GetResult().Members.Length;

    [Benchmark]
    public int OtherSilo() => there.Get().GetAwaiter().GetResult().Members.Length;

    /// <summary>
    /// The system picks the port through port 0, and it is released again before Redis or a silo
    /// binds it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
