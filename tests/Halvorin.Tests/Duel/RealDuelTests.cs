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
using Halvorin.Game.Scenes;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Duel;

/// <summary>One game client with its own profile, pointed at a server, with what the test watches of its duel.</summary>
public sealed class DuelClient : IDisposable
{
    private readonly TempFolder folder = new();

    /// <param name="signInToRankings">
    /// Press Rankings first and come back to the menu, as a player would: the startup data then names the duel's
    /// server, and the search goes where it says.
    /// </param>
    public DuelClient(ServerAddress server, int seed, float hesitation, bool signInToRankings = false)
    {
        Host = new GameHost(new DesktopOptions { ProfileDir = folder.Path, Seed = seed, Server = server, Language = "English" });
        Host.Ads.Answer = Halvorin.Desktop.Platform.DemoAdAnswer.Skip;
        Host.StartOnline();
        Host.Boot();
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        if (signInToRankings)
            SignInToRankings();
        Autoplay = new GameObject("DuelAutoplay").AddComponent<DuelAutoplay>();
        Autoplay.seed = seed;
        Autoplay.hesitation = hesitation;
        Autoplay.reaction = 0.1f;
    }

    private void SignInToRankings()
    {
        Host.World.MakeCurrent();
        Halvorin.Game.Online.RankingsSignIn.Run(null);
        StepUntil(() => Host.World.Scenes.ActiveIndex == SceneIndex.Rankings, "the rankings did not open");
        Halvorin.Game.FrontEnd.SceneLoader.ChangeTo(SceneIndex.MainMenu);
        StepUntil(() => Host.World.Scenes.ActiveIndex == SceneIndex.MainMenu && SetupManager.duelIp.Length > 0,
            "the startup data named no duel server");
    }

    // The HTTP replies come in real time: step, and give them a moment.
    private void StepUntil(Func<bool> done, string failure)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Run(done))
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    public GameHost Host { get; }
    public DuelAutoplay Autoplay { get; }
    public MatchmakingManager Matchmaking => Host.Matchmaking;
    public IRoomService Room => Host.RoomService;
    public readonly List<string> Waves = new();
    public int JadesAtCountdown;

    /// <summary>Server seconds from a remote call's send to its handling here, for calls from the other player.</summary>
    public readonly List<double> CallDelays = new();
    public readonly List<(DuelManager.State State, double ServerTime, bool Master)> States = new();
    private DuelManager? watched;

    public string UserId => Run(() => MatchmakingManager.LocalUser().Id);

    public T Run<T>(Func<T> read)
    {
        Host.World.MakeCurrent();
        return read();
    }

    public void Step()
    {
        Host.Step();
        var duel = Run(DuelManager.GetInstance);
        if (duel != null && duel != watched)
        {
            watched = duel;
            duel.onStateChange += s =>
            {
                States.Add((s, Room.ServerTime, duel.IsMaster));
                if (s == DuelManager.State.Countdown)
                    JadesAtCountdown = Halvorin.Game.Progression.EconomyManager.GetInstance().jades;
            };
            duel.duelView!.CallReceived += call =>
            {
                if (call.Method == nameof(DuelManager.NewNpcWaveInfo))
                    Waves.Add((string)call.Arguments[0]);
                if (call.Sender is { IsLocal: false })
                    CallDelays.Add(Room.ServerTime - call.SentServerTime);
            };
        }
    }

    public void Dispose()
    {
        Host.World.MakeCurrent();
        Host.Dispose();
        folder.Dispose();
    }
}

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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        while (clock.Elapsed < limit)
        {
            foreach (var c in clients)
                c.Step();
            frame++;
            if (condition())
                return true;
            var ahead = TimeSpan.FromSeconds(frame * (double)Halvorin.Game.Hosting.HeadlessHost.FixedFrameTime) - clock.Elapsed;
            Thread.Sleep(ahead > TimeSpan.Zero ? ahead : TimeSpan.FromMilliseconds(1));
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

    [Fact]
    public void ADuelCompletesWithTenPercentLossAndAHundredMillisecondsEachWay()
    {
        int relayPort = FreePortBlock();
        using var relay = new LossyRelay(relayPort, address.MatchmakingPort, 2, loss: 0.10, delay: TimeSpan.FromMilliseconds(100));
        WholeDuel(new ServerAddress("127.0.0.1", relayPort), "lossy");
        Assert.True(relay.Dropped > 0);
        Console.WriteLine($"DUEL relay forwarded {relay.Forwarded}, dropped {relay.Dropped}");
    }

    private void WholeDuel(ServerAddress through, string label, bool signInToRankings = false)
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

        // The countdown ends at the same server time on both: one time stamp, three seconds on.
        double startA = a.Run(() => DuelManager.GetInstance()!.countDownStartTime);
        Assert.Equal(startA, b.Run(() => DuelManager.GetInstance()!.countDownStartTime));
        var fightA = a.States.First(s => s.State == DuelManager.State.Game).ServerTime;
        var fightB = b.States.First(s => s.State == DuelManager.State.Game).ServerTime;
        Assert.InRange(fightA - startA, 3.0, 3.5);
        Assert.InRange(fightB - startA, 3.0, 3.5);
        var delays = a.CallDelays.Concat(b.CallDelays).Order().ToList();
        if (delays.Count > 0)
            Console.WriteLine($"DUEL {label}: other player's calls arrive after median {delays[delays.Count / 2] * 1000:0} ms, max {delays[^1] * 1000:0} ms ({delays.Count} calls)");
        Console.WriteLine($"DUEL {label}: countdown ends {fightA - startA:0.000} s and {fightB - startA:0.000} s after the stamp; apart {Math.Abs(fightA - fightB) * 1000:0} ms");

        // Identical waves: both heard the same wave calls in the same order.
        int common = Math.Min(a.Waves.Count, b.Waves.Count);
        Assert.True(common > 0);
        Assert.Equal(a.Waves.Take(common), b.Waves.Take(common));

        // Each side's kills reached the other as room properties; the outcomes mirror each other.
        Assert.Equal((ra.Score, ra.OpponentScore), (rb.OpponentScore, rb.Score));
        Assert.Equal(ra.Outcome switch { "win" => "loss", "loss" => "win", _ => "draw" }, rb.Outcome);

        // The first to die handed the master role to the survivor.
        var deadA = a.States.First(s => s.State == DuelManager.State.Dead).ServerTime;
        var deadB = b.States.First(s => s.State == DuelManager.State.Dead).ServerTime;
        var survivor = deadA < deadB ? b : a;
        bool MasterAtEnd(DuelClient c) => c.States.Last(s => s.State == DuelManager.State.GameOver).Master;
        Assert.NotEqual(MasterAtEnd(a), MasterAtEnd(b));
        // Two deaths closer than the network's delay each see the other still fighting; apart, the survivor ends it.
        if (Math.Abs(deadA - deadB) > 1.0)
            Assert.True(MasterAtEnd(survivor));

        // Jades and ratings as the results rules give them, on both sides.
        var (jA, jB) = DuelRules.Jades(DuelRules.Outcome(ra.Score, ra.OpponentScore));
        Assert.Equal(a.JadesAtCountdown + jA, a.Run(() => Halvorin.Game.Progression.EconomyManager.GetInstance().jades));
        Assert.Equal(b.JadesAtCountdown + jB, b.Run(() => Halvorin.Game.Progression.EconomyManager.GetInstance().jades));
        var fresh = GameInfo.Default.DefaultRating;
        var pa = new DuelPlayer("", 0, (float)fresh.Mean, (float)fresh.StandardDeviation, null) { score = ra.Score };
        var pb = new DuelPlayer("", 0, (float)fresh.Mean, (float)fresh.StandardDeviation, null) { score = ra.OpponentScore };
        if (DuelRules.NewRatings(pa, pb) is var (newA, newB))
        {
            Assert.Equal((newA, newB), (ra.Rating, ra.OpponentRating));
            Assert.Equal((newB, newA), (rb.Rating, rb.OpponentRating));
            Assert.Equal(newA, a.Run(() => SetupManager.rating));
        }

        // The server stored both new skills once; the next sign-in reads them. The final scores may still be on
        // their way (through the relay's delay and losses) when both screens show the results.
        RunUntil(() => server.Services.Players.Find(a.UserId)?.Duels == 1 && server.Services.Players.Find(b.UserId)?.Duels == 1,
            TimeSpan.FromSeconds(15), a, b);
        var storedA = server.Services.Players.Find(a.UserId)!;
        var storedB = server.Services.Players.Find(b.UserId)!;
        var (skillA, skillB) = DuelRules.NewSkills(pa, pb);
        if (ra.Score != 0 || ra.OpponentScore != 0)
        {
            Assert.Equal(skillA.Mean, storedA.Mu, 3);
            Assert.Equal(skillB.StandardDeviation, storedB.Sigma, 3);
        }
        Assert.Equal(1, storedA.Duels);
        Assert.Equal(1, storedB.Duels);
    }
}


[Collection(LoopbackNetwork.Name)]
public sealed class PracticeOpponentTests : IAsyncLifetime
{
    private ServerFixture server = null!;
    private ServerAddress address = null!;

    public async Task InitializeAsync()
    {
        int port = RealDuelTests.FreePortBlock();
        // The player waits alone for seconds: a short timeout would close its quiet search first.
        server = await ServerFixture.StartAsync(matchmakingPort: port, disconnectTimeoutMs: 5000);
        address = new ServerAddress("127.0.0.1", port);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void APlayerAloneIsPairedWithAPracticeOpponentWhoseDuelMovesNoRating()
    {
        using var a = new DuelClient(address, seed: 6, hesitation: 0.3f);
        int rating = a.Run(() => SetupManager.rating);
        // In real time, as the practice game plays.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        while (!a.Autoplay.Finished && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            a.Step();
            frame++;
            var ahead = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
        var result = a.Autoplay.Result;
        if (result == null)
            Console.WriteLine("Server log:\n" + string.Join("\n", server.Lines.Lines) + "\nClient log:\n"
                + File.ReadAllText(Path.Combine(a.Host.ProfileDir, "game.log")));
        Assert.NotNull(result);
        Console.WriteLine($"PRACTICE {result} after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.StartsWith("Practice: ", result!.OpponentName);
        Assert.True(a.States.Exists(s => s.State == DuelManager.State.Game));
        Assert.Equal(rating, result.Rating);
        Assert.Equal(rating, a.Run(() => SetupManager.rating));
        var practice = Assert.Single(server.Services.Practice.Players);
        Assert.Equal(result.OpponentName, practice.Name);
        Assert.True(SpinWait.SpinUntil(() => practice.Finished, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, server.Services.Players.Find(a.UserId)!.Duels);
    }
}
