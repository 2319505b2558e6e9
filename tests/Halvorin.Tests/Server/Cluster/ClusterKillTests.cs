using System.Diagnostics;
using Halvorin.Tests.Systems;
using Npgsql;
using Xunit.Abstractions;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>
/// Two silos and three gateways as real processes, with the membership and rankings in Redis and the players in
/// PostgreSQL: a silo and a gateway are killed with SIGKILL in the middle of a duel on each gateway. The duels on the
/// other gateways are rated once, the killed gateway's stays unrated, every player made before signs in through a
/// survivor within 15 s, no survivor exits, and the killed ones come back and carry a whole duel.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class ClusterKillTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Recovery = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    /// <summary>A rating waits for a killed silo's grains to answer elsewhere.</summary>
    private static readonly TimeSpan Rating = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new();
    private readonly List<ClusterProcess> processes = new();
    private readonly List<ProcessDuel> playing = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly string[] common;
    private readonly string players;
    private readonly string ticketKey;
    private readonly int[] siloPorts = [FreePorts.StableTcpPort(), FreePorts.StableTcpPort()];
    private readonly int[] siloGateways = [FreePorts.StableTcpPort(), FreePorts.StableTcpPort()];
    private readonly int[] gatewayPorts = [FreePorts.StableUdpBlock(), FreePorts.StableUdpBlock(), FreePorts.StableUdpBlock()];

    public ClusterKillTests(ITestOutputHelper output)
    {
        this.output = output;
        if (RedisServer.Program is null || PostgresServer.BinFolder is null)
        {
            common = [];
            players = "";
            ticketKey = "";
            return;
        }
        ticketKey = folder.File("ticket.key");
        common = ["--cluster", "redis", "--cluster-connection", RedisServer.Endpoint,
            "--cluster-id", "kill-" + Guid.NewGuid().ToString("N")[..8]];
        players = PostgresServer.NewDatabase();
        // One ticket key for every gateway, readable by this user only, so a ticket reads on all of them. As text:
        // the server drops a key file's trailing line break, which 32 random bytes may end in.
        File.WriteAllText(ticketKey, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(ticketKey, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    public void Dispose()
    {
        foreach (var d in playing)
            d.Dispose();
        foreach (var p in processes)
        {
            p.Dispose();
            // What the services said of the duels' results, for a failure's report.
            var said = p.Output.Split('\n').Where(l => l.Contains("Web hook", StringComparison.Ordinal)
                || l.Contains("Background work failed", StringComparison.Ordinal)).TakeLast(20);
            foreach (string line in said)
                output.WriteLine($"{p.Name}: {line}");
        }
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
        var p = new ClusterProcess($"gateway {i + 1}", [.. common, "--role", "gateway",
            "--matchmaking-port", gatewayPorts[i].ToString(), "--bind", "127.0.0.1",
            // The players all come from this machine, and bring no recordings of their fights.
            "--limit", "off", "--limit", "score-proofs=0", "--ticket-key-file", ticketKey, "--database", folder.File($"gateway{i}.db")]);
        processes.Add(p);
        await p.WaitForLineAsync("Serving", Start);
        return p;
    }

    private Task<(bool Accepted, string? Secret)> SignIn(int gateway, string userId, string? secret) =>
        GatewaySignIn.TryAsync(http, gatewayPorts[gateway] + 2, userId, secret);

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

    /// <summary>What the player store keeps of a player, read from PostgreSQL itself.</summary>
    private (double Mu, int Duels) Stored(string userId)
    {
        using var connection = new NpgsqlConnection(players);
        connection.Open();
        using var select = new NpgsqlCommand("SELECT mu, duels FROM players WHERE user_id = $1", connection);
        select.Parameters.AddWithValue(userId);
        using var row = select.ExecuteReader();
        Assert.True(row.Read(), userId + " is not in the store");
        return (row.GetDouble(0), row.GetInt32(1));
    }

    private int RatedRows(string room)
    {
        using var connection = new NpgsqlConnection(players);
        connection.Open();
        using var count = new NpgsqlCommand("SELECT count(*) FROM rated_rooms WHERE room_name = $1", connection);
        count.Parameters.AddWithValue(room);
        return Convert.ToInt32(count.ExecuteScalar());
    }

    /// <summary>
    /// Signs the duels' players in, pairs one duel at a time (so no two duels' players meet; A searches first, so
    /// the room goes to A's gateway and B follows it there), and plays them up to both scores.
    /// </summary>
    private async Task PlayUpToTheScores(IReadOnlyList<ProcessDuel> duels)
    {
        foreach (var d in duels)
            d.SignIn();
        ProcessDuel.Until(duels, "the duels' players signed in", d => d.SignedIn, Step);
        foreach (var d in duels)
            d.EnterLobby();
        ProcessDuel.Until(duels, "the duels' players in the lobby", d => d.InLobby, Step);
        foreach (var d in duels)
        {
            d.SearchFirst();
            var deadline = DateTime.UtcNow + Step;
            while (!await Searching(d.A))
            {
                Assert.True(DateTime.UtcNow < deadline, d.A.UserId + " not searching");
                ProcessDuel.Until([d], "a pump", _ => true, Step);
            }
            d.SearchSecond();
            ProcessDuel.Until([d], "a pair", d => d.Paired, Step);
            output.WriteLine($"paired across two gateways in {d.Pairing.TotalMilliseconds:0} ms: room {d.RoomName} on gateway {RoomGateway(d) + 1}");
            d.Follow();
        }
        ProcessDuel.Until(duels, "both players of each duel at its room's service", d => d.AtTheRoomsService, Step);
        foreach (var d in duels)
            d.Join();
        ProcessDuel.Until(duels, "both players of each duel in its room", d => d.Together, Step);
        foreach (var d in duels)
            d.MakeDuelObject();
        ProcessDuel.Until(duels, "the duel object on both", d => d.BothHaveTheDuelObject, Step);
        foreach (var d in duels)
            d.CountDown();
        ProcessDuel.Until(duels, "the countdown over", d => d.CountdownOver, Step);
        foreach (var d in duels)
            d.Waves();
        ProcessDuel.Until(duels, "two waves on both", d => d.WavesArrived, Step);
        foreach (var d in duels)
            d.Score();
        ProcessDuel.Until(duels, "both scores on both", d => d.Scored, Step);
    }

    /// <summary>Whether the gateway of <paramref name="player"/> counts a player searching (its metrics).</summary>
    private async Task<bool> Searching(ProcessDuel.Player player)
    {
        try
        {
            string text = await http.GetStringAsync($"http://127.0.0.1:{player.MatchmakingPort + 2}/metrics");
            return text.Split('\n').Any(l => l.StartsWith("halvorin_players_searching", StringComparison.Ordinal)
                && double.TryParse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture, out double n) && n >= 1);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>The gateway whose room service the duel's room is on.</summary>
    private int RoomGateway(ProcessDuel d)
    {
        int port = int.Parse(d.RoomAddress[(d.RoomAddress.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        int gateway = Array.FindIndex(gatewayPorts, p => p + 1 == port);
        Assert.True(gateway >= 0, "the room is on no gateway of the test: " + d.RoomAddress);
        return gateway;
    }

    /// <summary>The first of each duel falls, the survivor ends it, and the server tells both what its store keeps.</summary>
    private void Finish(IReadOnlyList<ProcessDuel> duels)
    {
        foreach (var d in duels)
            d.Fall();
        ProcessDuel.Until(duels, "the master role handed over", d => d.HandedOver, Step);
        foreach (var d in duels)
            d.End();
        ProcessDuel.Until(duels, "the stored ratings told to both players", d => d.Rated, Rating);
    }

    private void AssertRatedOnce(ProcessDuel d)
    {
        Assert.Equal(1, RatedRows(d.RoomName));
        var (winner, loser) = (Stored(d.Team1.UserId), Stored(d.Team2.UserId));
        Assert.Equal((1, 1), (winner.Duels, loser.Duels));
        Assert.True(winner.Mu > 25 && loser.Mu < 25, $"room {d.RoomName}: {winner.Mu} and {loser.Mu}");
    }

    [RedisAndPostgresFact]
    public async Task Killed_silos_and_gateways_cost_only_the_killed_gateways_duels_and_come_back()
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

        // One duel through each gateway: duel i's player A on gateway i, its player B on the next one.
        var duels = Enumerable.Range(0, 3).Select(i => Duel("g" + (i + 1), i, (i + 1) % 3)).ToList();
        await PlayUpToTheScores(duels);
        foreach (var d in duels)
        {
            foreach (var p in d.Both)
                made[p.UserId] = d.Secrets.Load(p.UserId)!;
        }

        // Mid-duel: the first silo, and the gateway of the first duel's room.
        int doomed = RoomGateway(duels[0]);
        var lost = duels.Where(d => RoomGateway(d) == doomed).ToList();
        var going = duels.Except(lost).ToList();
        var killed = new HashSet<ClusterProcess> { silos[0], gateways[doomed] };
        silos[0].Kill();
        gateways[doomed].Kill();
        int[] survivors = Enumerable.Range(0, 3).Where(g => g != doomed).ToArray();
        var signIns = AllSignIn(made, survivors, $"killing silo 1 and gateway {doomed + 1}");
        Finish(going);
        await signIns;
        foreach (var d in going)
            AssertRatedOnce(d);
        foreach (var d in lost)
        {
            Assert.Equal(0, RatedRows(d.RoomName));
            Assert.All(d.Both, p => Assert.Equal((25.0, 0), Stored(p.UserId)));
        }
        Assert.All(processes.Except(killed), p => Assert.False(p.HasExited, p.Name + " exited"));

        silos[0] = await Silo(0);
        gateways[doomed] = await Gateway(doomed);
        await AllSignIn(made, [doomed], "restarting them (through the restarted gateway)");
        var again = Duel("again", doomed, survivors[0]);
        await PlayUpToTheScores([again]);
        Finish([again]);
        AssertRatedOnce(again);

        // Silo 2 is now the longest running: the first-started of those up.
        killed.Add(silos[1]);
        silos[1].Kill();
        await AllSignIn(made, [0, 1, 2], "killing the first-started silo");
        Assert.All(processes.Except(killed), p => Assert.False(p.HasExited, p.Name + " exited"));
        output.WriteLine($"whole test {total.Elapsed.TotalSeconds:0.0} s");
    }

    private ProcessDuel Duel(string name, int gatewayA, int gatewayB)
    {
        var duel = new ProcessDuel(name + "-" + Guid.NewGuid().ToString("N")[..6], gatewayPorts[gatewayA], gatewayPorts[gatewayB]);
        playing.Add(duel);
        return duel;
    }
}
