using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Halvorin.Bench.Load;

/// <summary>
/// What a real player sees while the server is flooded: a server in this process with its default limits, floods
/// from 127.0.0.2 and up (Linux loopback), and a player on 127.0.0.1 signing in over and over, to the room service
/// (connect and sign in) and to the rankings (HTTP). Prints sign-in p50/p99 for each flood beside none, the flood's
/// rate, the process's CPU (server and attackers together) and the server's log lines.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- flood [--seconds 10] [--sign-ins 200] (room sign-ins; 12 HTTP ones)</para>
/// </summary>
internal static class FloodBench
{
    private sealed class LineCount : ILoggerProvider
    {
        public long Lines;

        public ILogger CreateLogger(string categoryName) => new Counter(this);

        public void Dispose()
        {
        }

        private sealed class Counter(LineCount owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                Interlocked.Increment(ref owner.Lines);
        }
    }

    private sealed class Secrets : IRoomSecretStore
    {
        private readonly Dictionary<string, string> saved = new();

        public string? Load(string userId)
        {
            lock (saved)
                return saved.GetValueOrDefault(userId);
        }

        public void Save(string userId, string secret)
        {
            lock (saved)
                saved[userId] = secret;
        }
    }

    public static int Run(string[] args)
    {
        double seconds = Arg(args, "--seconds", 10);
        int signIns = (int)Arg(args, "--sign-ins", 200);
        string folder = Path.Combine(Path.GetTempPath(), "halvorin-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var lines = new LineCount();
        using var loggers = LoggerFactory.Create(b => b.AddProvider(lines).SetMinimumLevel(LogLevel.Information));
        var services = OnlineServices.StartAsync(ServerOptions.Loopback(Path.Combine(folder, "players.db")), loggers).GetAwaiter().GetResult();
        try
        {
            var secrets = new Secrets();
            const string player = "real-player";
            var first = services.Players.SignInAsync(player, new string('p', 48), "Real").GetAwaiter().GetResult();
            secrets.Save(player, new string('p', 48));
            string httpSecret = new string('p', 48);
            _ = first;
            int http = services.Find<Halvorin.Server.Rankings.RankingService>()!.Port;
            Console.WriteLine($"Flood bench: {seconds:0} s per flood, {signIns} sign-ins each way; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Console.WriteLine("| Flood | Flood rate | Room sign-in p50 / p99 | HTTP sign-in p50 / p99 | Process CPU | Log lines |");
            Console.WriteLine("|---|---|---|---|---|---|");
            var floods = new (string Name, Func<CancellationToken, Func<long>> Start)[]
            {
                ("none", _ => () => 0),
                ("garbage datagrams to both UDP ports", stop => Garbage(services, stop)),
                ("idle UDP connections (never sign in)", stop => Idle(services, stop)),
                ("refused room operations", stop => Refused(services, stop)),
                ("held HTTP connections", stop => HeldHttp(http, stop)),
                ("new accounts over HTTP", stop => Accounts(http, stop)),
            };
            foreach (var (name, start) in floods)
            {
                using var stop = new CancellationTokenSource();
                long logBefore = Interlocked.Read(ref lines.Lines);
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                var count = start(stop.Token);
                Thread.Sleep(500);
                var room = RoomSignIns(services.Rooms.Port, player, secrets, signIns);
                // The player's own address has 120 sign-ins a minute on the rankings: a dozen per flood stays inside them.
                var web = HttpSignIns(http, player, httpSecret, 12);
                while (wall.Elapsed.TotalSeconds < seconds)
                    Thread.Sleep(50);
                double elapsed = wall.Elapsed.TotalSeconds;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
                long sent = count();
                stop.Cancel();
                Thread.Sleep(1500);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {(sent == 0 ? "-" : (sent / elapsed).ToString("N0", CultureInfo.InvariantCulture) + " /s")} | {P(room, 50)} / {P(room, 99)} ms | {P(web, 50)} / {P(web, 99)} ms | {cpu.TotalSeconds / elapsed:0.00} cores | {Interlocked.Read(ref lines.Lines) - logBefore} |"));
            }
            return 0;
        }
        finally
        {
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Arg(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string P(List<double> ms, int percentile)
    {
        if (ms.Count == 0)
            return "-";
        var sorted = ms.OrderBy(x => x).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Count) - 1)].ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static IPAddress From(int n) => IPAddress.Parse("127.0.0." + (2 + n % 200));

    /// <summary>Connect and sign in, as a game does at the start of a search; a failed one counts as 10 s.</summary>
    private static List<double> RoomSignIns(int port, string player, IRoomSecretStore secrets, int count)
    {
        var times = new List<double>();
        for (int i = 0; i < count; i++)
        {
            using var client = new RoomClient(new RoomClientSettings("127.0.0.1", port, secrets, _ => { }));
            var watch = Stopwatch.StartNew();
            bool failed = false;
            client.CustomAuthenticationFailed += _ => failed = true;
            client.ConnectUsingSettings(AuthenticationValues.Custom(player, "Real"), "1.0");
            while (!client.IsConnectedAndReady && !failed && watch.Elapsed.TotalSeconds < 10)
            {
                client.DispatchIncomingMessages();
                Thread.Sleep(0);
            }
            times.Add(client.IsConnectedAndReady ? watch.Elapsed.TotalMilliseconds : 10_000);
            client.Disconnect();
        }
        return times;
    }

    private static List<double> HttpSignIns(int port, string player, string secret, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        http.DefaultRequestHeaders.Add(ServiceNames.SecretHeader, secret);
        var times = new List<double>();
        for (int i = 0; i < count; i++)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var reply = http.GetAsync($"{PhpFileList.AuthenticationPath}?user={player}&name=Real").GetAwaiter().GetResult();
                times.Add(reply.IsSuccessStatusCode ? watch.Elapsed.TotalMilliseconds : 10_000);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                times.Add(10_000);
            }
        }
        return times;
    }

    private static Func<long> Garbage(OnlineServices services, CancellationToken stop)
    {
        long sent = 0;
        var targets = new[] { new IPEndPoint(IPAddress.Loopback, services.Rooms.Port), new IPEndPoint(IPAddress.Loopback, services.Matchmaking.Port) };
        for (int t = 0; t < 2; t++)
        {
            int thread = t;
            new Thread(() =>
            {
                using var udp = new UdpClient(new IPEndPoint(From(thread), 0));
                var random = new Random(thread);
                var buffer = new byte[64];
                while (!stop.IsCancellationRequested)
                {
                    random.NextBytes(buffer);
                    buffer[0] = (byte)(25 + random.Next(6));
                    udp.Send(buffer, buffer.Length, targets[random.Next(2)]);
                    Interlocked.Increment(ref sent);
                }
            })
            { IsBackground = true }.Start();
        }
        return () => Interlocked.Read(ref sent);
    }

    /// <summary>Ten addresses keep opening connections that never sign in; each new one as soon as one is dropped.</summary>
    private static Func<long> Idle(OnlineServices services, CancellationToken stop)
    {
        long opened = 0;
        new Thread(() =>
        {
            var managers = new List<NetManager>();
            int n = 0;
            while (!stop.IsCancellationRequested)
            {
                managers.RemoveAll(m =>
                {
                    m.PollEvents();
                    m.ManualUpdate(15);
                    if (m.ConnectedPeersCount > 0 || m.FirstPeer is { ConnectionState: ConnectionState.Outgoing })
                        return false;
                    m.Stop();
                    return true;
                });
                while (managers.Count < 1000)
                {
                    var m = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
                    m.StartInManualMode(From(n % 10), IPAddress.IPv6None, 0);
                    m.Connect(new IPEndPoint(IPAddress.Loopback, n % 2 == 0 ? services.Rooms.Port : services.Matchmaking.Port),
                        n % 2 == 0 ? ServiceNames.RoomsApp : ServiceNames.MatchmakingApp);
                    managers.Add(m);
                    n++;
                    Interlocked.Increment(ref opened);
                }
                Thread.Sleep(5);
            }
            foreach (var m in managers)
                m.Stop();
        })
        { IsBackground = true }.Start();
        return () => Interlocked.Read(ref opened);
    }

    /// <summary>150 signed-in clients on ten addresses send refused operations; each comes back when let go.</summary>
    private static Func<long> Refused(OnlineServices services, CancellationToken stop)
    {
        long sent = 0;
        var w = new BitWriter();
        w.WriteByte((byte)RoomOpCode.SetRoomProperties);
        w.WriteInt32(999);
        w.WriteBool(false);
        RoomWire.WriteTable(w, new PropertyTable { ["team1Score"] = 1 });
        byte[] refused = w.ToArray();
        new Thread(() =>
        {
            var peers = new List<(NetManager Manager, int Index)>();
            NetManager Open(int index)
            {
                var listener = new EventBasedNetListener();
                var m = new NetManager(listener) { IPv6Enabled = false };
                listener.PeerConnectedEvent += peer =>
                {
                    var s = new BitWriter();
                    s.WriteByte((byte)RoomOpCode.SignIn);
                    s.WriteString("noisy-" + index);
                    s.WriteString("noisy");
                    s.WriteString(new string('n', 40) + index);
                    s.WriteString("1.0");
                    peer.Send(s.ToArray(), DeliveryMethod.ReliableOrdered);
                };
                m.StartInManualMode(From(10 + index % 10), IPAddress.IPv6None, 0);
                m.Connect(new IPEndPoint(IPAddress.Loopback, services.Rooms.Port), ServiceNames.RoomsApp);
                return m;
            }
            for (int i = 0; i < 150; i++)
                peers.Add((Open(i), i));
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < peers.Count; i++)
                {
                    var (m, index) = peers[i];
                    m.PollEvents();
                    if (m.FirstPeer is { ConnectionState: ConnectionState.Connected } peer)
                    {
                        peer.Send(refused, DeliveryMethod.ReliableOrdered);
                        Interlocked.Increment(ref sent);
                    }
                    else if (m.FirstPeer is null)
                    {
                        m.Stop();
                        peers[i] = (Open(index), index);
                    }
                    m.ManualUpdate(20);
                }
                Thread.Sleep(20);
            }
            foreach (var (m, _) in peers)
                m.Stop();
        })
        { IsBackground = true }.Start();
        return () => Interlocked.Read(ref sent);
    }

    /// <summary>Five addresses hold as many HTTP connections as they can open, opening new ones as they are closed.</summary>
    private static Func<long> HeldHttp(int port, CancellationToken stop)
    {
        long opened = 0;
        for (int t = 0; t < 5; t++)
        {
            int thread = t;
            new Thread(() =>
            {
                var held = new List<Socket>();
                while (!stop.IsCancellationRequested)
                {
                    held.RemoveAll(s =>
                    {
                        if (!s.Poll(0, SelectMode.SelectRead) || s.Available > 0)
                            return false;
                        s.Dispose();
                        return true;
                    });
                    while (held.Count < 1000 && !stop.IsCancellationRequested)
                    {
                        var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
                        try
                        {
                            s.Bind(new IPEndPoint(From(30 + thread), 0));
                            s.Connect(IPAddress.Loopback, port);
                            held.Add(s);
                            Interlocked.Increment(ref opened);
                        }
                        catch (SocketException)
                        {
                            s.Dispose();
                            break;
                        }
                    }
                    Thread.Sleep(20);
                }
                foreach (var s in held)
                    s.Dispose();
            })
            { IsBackground = true }.Start();
        }
        return () => Interlocked.Read(ref opened);
    }

    /// <summary>Four clients on one address ask for new accounts as fast as the server answers.</summary>
    private static Func<long> Accounts(int port, CancellationToken stop)
    {
        long asked = 0;
        for (int t = 0; t < 4; t++)
        {
            int thread = t;
            new Thread(() =>
            {
                var handler = new SocketsHttpHandler
                {
                    ConnectCallback = async (context, token) =>
                    {
                        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                        socket.Bind(new IPEndPoint(From(40), 0));
                        await socket.ConnectAsync(context.DnsEndPoint, token);
                        return new NetworkStream(socket, ownsSocket: true);
                    },
                };
                using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
                int i = 0;
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        http.GetAsync($"{PhpFileList.AuthenticationPath}?user=made-{thread}-{i++}&name=M").GetAwaiter().GetResult().Dispose();
                        Interlocked.Increment(ref asked);
                    }
                    catch (HttpRequestException)
                    {
                    }
                }
            })
            { IsBackground = true }.Start();
        }
        return () => Interlocked.Read(ref asked);
    }
}
