using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Halvorin.Tests.Systems;
using Xunit.Abstractions;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>
/// Two silos and three gateways as real processes, with the membership and rankings in Redis and the players in
/// PostgreSQL: silos and gateways are killed with SIGKILL, and every player made before signs in through a
/// survivor within 15 s; no survivor exits, and the killed ones come back.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class ClusterKillTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Recovery = TimeSpan.FromSeconds(15);

    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new();
    private readonly List<ClusterProcess> processes = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly string[] common;
    private readonly string players;
    private readonly int[] siloPorts = [RedisServer.FreeTcpPort(), RedisServer.FreeTcpPort()];
    private readonly int[] siloGateways = [RedisServer.FreeTcpPort(), RedisServer.FreeTcpPort()];
    private readonly int[] gatewayPorts = [FreePorts.UdpBlock(), FreePorts.UdpBlock(), FreePorts.UdpBlock()];

    public ClusterKillTests(ITestOutputHelper output)
    {
        this.output = output;
        if (RedisServer.Program is null || PostgresServer.BinFolder is null)
        {
            common = [];
            players = "";
            return;
        }
        common = ["--cluster", "redis", "--cluster-connection", RedisServer.Endpoint,
            "--cluster-id", "kill-" + Guid.NewGuid().ToString("N")[..8]];
        players = PostgresServer.NewDatabase();
    }

    public void Dispose()
    {
        foreach (var p in processes)
            p.Dispose();
        http.Dispose();
        folder.Dispose();
    }

    private async Task<ClusterProcess> Silo(int i)
    {
        var p = new ClusterProcess($"silo {i + 1}", [.. common, "--role", "silo", "--players-postgres", players,
            "--silo-port", siloPorts[i].ToString(), "--gateway-port", siloGateways[i].ToString(),
            "--database", folder.File($"silo{i}.db")]);
        processes.Add(p);
        await p.WaitForLineAsync("serving", Start);
        return p;
    }

    private async Task<ClusterProcess> Gateway(int i)
    {
        // One ticket key for every gateway, as an operator gives them: players pair as themselves on any of them.
        string key = folder.File("ticket.key");
        if (!File.Exists(key))
            File.WriteAllBytes(key, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var p = new ClusterProcess($"gateway {i + 1}", [.. common, "--role", "gateway", "--ticket-key-file", key,
            "--matchmaking-port", gatewayPorts[i].ToString(), "--bind", "127.0.0.1", "--database", folder.File($"gateway{i}.db")]);
        processes.Add(p);
        await p.WaitForLineAsync("Serving", Start);
        return p;
    }

    /// <summary>The secret issued (a new player) or null when refused; throws only on a transport fault other than a refusal.</summary>
    private async Task<(bool Accepted, string? Secret)> SignIn(int gateway, string userId, string? secret)
    {
        var request = new HttpRequestMessage(HttpMethod.Get,
            $"http://127.0.0.1:{gatewayPorts[gateway] + 2}/rankings/auth?user={userId}&name=K");
        if (secret is not null)
            request.Headers.Add(Halvorin.Net.ServiceNames.SecretHeader, secret);
        try
        {
            using var reply = await http.SendAsync(request);
            if (reply.StatusCode != HttpStatusCode.OK)
                return (false, null);
            var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            return (true, body.TryGetProperty("secret", out var s) ? s.GetString() : secret);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (false, null);
        }
    }

    /// <summary>Seconds until every player has signed in with its secret through one of <paramref name="gateways"/>.</summary>
    private async Task<double> AllSignIn(Dictionary<string, string> made, int[] gateways, string after)
    {
        var watch = Stopwatch.StartNew();
        var left = new HashSet<string>(made.Keys);
        int turn = 0;
        while (left.Count > 0)
        {
            Assert.True(watch.Elapsed < Recovery, $"{left.Count} of {made.Count} players still refused {Recovery.TotalSeconds} s after {after}");
            foreach (string id in left.ToList())
            {
                if ((await SignIn(gateways[turn++ % gateways.Length], id, made[id])).Accepted)
                    left.Remove(id);
            }
            if (left.Count > 0)
                await Task.Delay(100); // a poll of real processes; each round also waits on the refusals themselves
        }
        output.WriteLine($"after {after}: every player signed in again within {watch.Elapsed.TotalSeconds:0.0} s");
        return watch.Elapsed.TotalSeconds;
    }

    [RedisAndPostgresFact]
    public async Task Killed_silos_and_gateways_cost_no_player_and_come_back()
    {
        var total = Stopwatch.StartNew();
        var silos = new[] { await Silo(0), await Silo(1) };
        var gateways = new[] { await Gateway(0), await Gateway(1), await Gateway(2) };
        output.WriteLine($"cluster up in {total.Elapsed.TotalSeconds:0.0} s");

        var made = new Dictionary<string, string>();
        for (int i = 0; i < 30; i++)
        {
            var (accepted, secret) = await SignIn(i % 3, "kill-" + i, null);
            Assert.True(accepted, "a new player through gateway " + (i % 3 + 1));
            made["kill-" + i] = secret!;
        }

        var killed = new HashSet<ClusterProcess> { silos[0], gateways[0] };
        silos[0].Kill();
        gateways[0].Kill();
        await AllSignIn(made, [1, 2], "killing silo 1 and gateway 1");
        Assert.All(processes.Except(killed), p => Assert.False(p.HasExited, p.Name + " exited"));

        silos[0] = await Silo(0);
        gateways[0] = await Gateway(0);
        await AllSignIn(made, [0], "restarting them (through the restarted gateway)");

        // Silo 2 is now the longest running: the first-started of those up.
        killed.Add(silos[1]);
        silos[1].Kill();
        await AllSignIn(made, [0, 1, 2], "killing the first-started silo");
        Assert.All(processes.Except(killed), p => Assert.False(p.HasExited, p.Name + " exited"));
        output.WriteLine($"whole test {total.Elapsed.TotalSeconds:0.0} s");
    }
}
