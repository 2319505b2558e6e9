using System.Net;
using System.Net.Sockets;
using Halvorin.Desktop;
using Halvorin.Desktop.Online;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Duel;

[Collection(LoopbackNetwork.Name)]
public sealed class RealDuelTests : IAsyncLifetime
{
    private ServerFixture server = null!;
    private ServerAddress address = null!;

    public async Task InitializeAsync()
    {
        int port = FreePortBlock();
        // The real server's time-out: a quiet countdown outlasts the short one the fixture uses for vanishing clients.
        server = await ServerFixture.StartAsync(matchmakingPort: port, disconnectTimeoutMs: 5000);
        address = new ServerAddress("127.0.0.1", port);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>Three free consecutive UDP/TCP ports: matchmaking, rooms, HTTP.</summary>
    internal static int FreePortBlock()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int start = Random.Shared.Next(20000, 60000);
            try
            {
                for (int p = start; p < start + 3; p++)
                {
                    using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, p));
                    var tcp = new TcpListener(IPAddress.Loopback, p);
                    tcp.Start();
                    tcp.Stop();
                }
                return start;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("no free ports");
    }

    /// <summary>
    /// Steps both games frame after frame, never ahead of real time: the network runs in real time, and the game's
    /// own waits on it (an opponent who has not joined yet) are in game seconds.
    /// </summary>
    internal static bool RunUntil(Func<bool> condition, TimeSpan limit, params DuelClient[] clients)
    {
        var clock = TimeProvider.System;
        long started = clock.GetTimestamp();
        var pacer = new Halvorin.Engine.FramePacer(clock);
        var frameTime = TimeSpan.FromSeconds(Halvorin.Game.Hosting.HeadlessHost.FixedFrameTime);
        while (clock.GetElapsedTime(started) < limit)
        {
            foreach (var c in clients)
                c.Step();
            if (condition())
                return true;
            pacer.NextOnSchedule(frameTime);
            var wait = pacer.NextWait(frameTime);
            Thread.Sleep(wait > TimeSpan.Zero ? wait : TimeSpan.FromMilliseconds(1));
        }
        return condition();
    }

    /// <summary>
    /// Both players pressed Rankings first: the startup data then names the duel's server, here on a port other
    /// than the default one, and the search must reach that port.
    /// </summary>
    [Fact]
    public void TwoGamesDuelThroughTheRealServerAndBothSeeTheSameDuel()
    {
        Assert.NotEqual(Halvorin.Game.Data.DuelAddress.DefaultPort, address.MatchmakingPort);
        WholeDuel(address, "direct", signInToRankings: true);
    }

    private void WholeDuel(ServerAddress through, string label, bool signInToRankings)
    {
        using var a = new DuelClient(through, seed: 3, hesitation: 0.06f, signInToRankings);
        using var b = new DuelClient(through, seed: 8, hesitation: 0.06f, signInToRankings);
        if (signInToRankings)
        {
            string named = "127.0.0.1:" + through.MatchmakingPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(named, a.Run(() => SetupManager.duelIp));
            Assert.Equal(named, b.Run(() => SetupManager.duelIp));
        }

        bool done = RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromSeconds(150), a, b);
        if (!done)
        {
            foreach (var c in new[] { a, b })
                Console.WriteLine("Client log:\n" + File.ReadAllText(Path.Combine(c.Host.ProfileDir, "game.log")));
            Console.WriteLine("Server log:\n" + string.Join("\n", server.Lines.Lines));
            foreach (var c in new[] { a, b })
                Console.WriteLine("States: " + string.Join(", ", c.States.Select(s => $"{s.State}@{s.ServerTime:0.00}{(s.Master ? "m" : "")}")));
        }
        Assert.True(done,
            $"unfinished: {a.Run(() => DuelManager.GetInstance()?.currentState)} / {b.Run(() => DuelManager.GetInstance()?.currentState)}");
        var ra = a.Autoplay.Result!;
        var rb = b.Autoplay.Result!;
        foreach (var line in server.Lines.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal) || l.Contains("Web hook") || l.Contains("Room:") || l.Contains("meet")))
            Console.WriteLine("DUEL " + label + " server: " + line);
        Console.WriteLine($"DUEL {label}: {ra} / {rb}");
        foreach (var c in new[] { a, b })
            Console.WriteLine($"DUEL {label} states: " + string.Join(", ", c.States.Select(s => $"{s.State}@{s.ServerTime:0.00}{(s.Master ? "m" : "")}")));
        Assert.NotEqual("no opponent", ra.Outcome);

        // Over real sockets the figures move with the machine's load; the simulated duels check each of them.
        // Here: one time stamp started both countdowns, both heard the same waves, the results mirror each
        // other, and the server rated the duel once.
        double startA = a.Run(() => DuelManager.GetInstance()!.countDownStartTime);
        Assert.Equal(startA, b.Run(() => DuelManager.GetInstance()!.countDownStartTime));
        Assert.NotEmpty(a.Waves);
        Assert.Equal(a.Waves, b.Waves);
        Assert.Equal((ra.Score, ra.OpponentScore), (rb.OpponentScore, rb.Score));
        Assert.Equal(ra.Outcome switch { "win" => "loss", "loss" => "win", _ => "draw" }, rb.Outcome);
        Assert.True(RunUntil(() => server.Services.Players.Find(a.UserId)?.Duels == 1 && server.Services.Players.Find(b.UserId)?.Duels == 1,
            TimeSpan.FromSeconds(15), a, b));
    }
}
