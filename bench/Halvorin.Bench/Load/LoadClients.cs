using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Halvorin.Bench.Load;

/// <summary>
/// One process of the load's simulated clients (<see cref="RoomLoad"/> starts as many as the file limit needs: each
/// client holds a socket). It speaks to its parent in lines: it writes "held N" twice a second while the duels fill
/// up; "measure" starts the window, "stop" ends it, and it answers "done CPU DROPS POLLS HELD PAUSED" once it has written the
/// window's relay delays to its output file (also HELD, the clients in a duel at the end, and PAUSED, the
/// milliseconds its garbage collections stopped it).
/// </summary>
internal static class LoadClients
{
    public const string Command = "load-clients";

    public const string Measure = "measure";
    public const string Stop = "stop";
    public const string Held = "held";
    public const string Done = "done";

    /// <summary>The arguments of one process: its share of the run's clients and where it writes their delays.</summary>
    /// <param name="servers">Duel d's two clients go to server d mod the count (a cluster's gateways; usually one).</param>
    public static string[] Arguments(IReadOnlyList<IPEndPoint> servers, string run, int first, int count, int probes, int threads, double connectsPerSecond, string output) =>
    [
        Command, "--server", string.Join(",", servers), "--run", run, "--first", Str(first), "--count", Str(count), "--probes", Str(probes),
        "--threads", Str(threads), "--rate", connectsPerSecond.ToString("0.##", CultureInfo.InvariantCulture), "--out", output,
    ];

    public static int Run(string[] args)
    {
        var servers = Text(args, "--server").Split(',').Select(IPEndPoint.Parse).ToArray();
        string run = Text(args, "--run");
        int first = Number(args, "--first");
        int count = Number(args, "--count");
        int probes = Number(args, "--probes");
        int threads = Math.Max(1, Number(args, "--threads"));
        double rate = double.Parse(Text(args, "--rate"), CultureInfo.InvariantCulture);
        string output = Text(args, "--out");

        // The probe duels are polled without rest on their own thread, so their delays are the server's relay and
        // the loopback hop; the others are polled about a hundred times a second, as a game's frames would.
        var probeRecorder = new LatencyRecorder();
        var recorders = Enumerable.Range(0, threads).Select(_ => new LatencyRecorder()).ToArray();
        var clients = new SimClient[count];
        for (int i = 0; i < count; i++)
            clients[i] = new SimClient(run, first + i, i < probes ? probeRecorder : recorders[i % threads]);
        var groups = new List<(SimClient[] Clients, bool Probe)>();
        if (probes > 0)
            groups.Add((clients[..probes], true));
        for (int t = 0; t < threads; t++)
            groups.Add((clients[probes..].Where((_, i) => i % threads == t).ToArray(), false));

        var stop = new CancellationTokenSource();
        int phase = 0; // 0 filling, 1 measuring, 2 measured
        var driverLoops = new long[groups.Count];
        var clock = Stopwatch.StartNew();
        var drivers = groups.Select((group, g) => new Thread(() =>
        {
            int started = 0;
            double last = clock.Elapsed.TotalMilliseconds;
            while (!stop.IsCancellationRequested)
            {
                // Bring clients in gradually: a connection storm is not what a day of duels looks like.
                int wanted = Math.Min(group.Clients.Length, (int)(clock.Elapsed.TotalSeconds * rate / groups.Count) + 2);
                for (; started < wanted; started++)
                {
                    var server = servers[group.Clients[started].Index / 2 % servers.Length];
                    group.Clients[started].Connect(server, LocalAddress(server, group.Clients[started].Index));
                }
                double now = clock.Elapsed.TotalSeconds;
                double ms = clock.Elapsed.TotalMilliseconds;
                for (int i = 0; i < started; i++)
                    group.Clients[i].Poll(now, (float)(ms - last));
                last = ms;
                if (Volatile.Read(ref phase) == 1)
                    driverLoops[g]++;
                // A millisecond's rest between rounds: a spinning driver would starve the server it measures.
                if (group.Probe)
                    Thread.Yield();
                else
                    Thread.Sleep(1);
            }
            foreach (var client in group.Clients)
                client.Stop();
        })
        { IsBackground = true, Name = "load-driver-" + g }).ToList();
        foreach (var driver in drivers)
            driver.Start();

        var commands = new System.Collections.Concurrent.BlockingCollection<string>();
        new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
                commands.Add(line.Trim());
            commands.Add(Stop); // the parent went away
        })
        { IsBackground = true, Name = "load-commands" }.Start();

        string? command;
        while (!commands.TryTake(out command, 500))
            Console.Out.WriteLine(Held + " " + Str(clients.Count(c => c.InDuel)));
        double cpuStart = 0;
        var pausedStart = TimeSpan.Zero;
        long dropsStart = 0;
        var process = Process.GetCurrentProcess();
        var window = Stopwatch.StartNew();
        if (command == Measure)
        {
            cpuStart = process.TotalProcessorTime.TotalSeconds;
            pausedStart = GC.GetTotalPauseDuration();
            dropsStart = UdpSockets.DropsOfThisProcess();
            probeRecorder.Recording = true;
            foreach (var r in recorders)
                r.Recording = true;
            Volatile.Write(ref phase, 1);
            window.Restart();
            command = commands.Take();
        }
        probeRecorder.Recording = false;
        foreach (var r in recorders)
            r.Recording = false;
        Volatile.Write(ref phase, 2);
        double elapsed = window.Elapsed.TotalSeconds;
        process.Refresh();
        double cpu = process.TotalProcessorTime.TotalSeconds - cpuStart;
        double paused = (GC.GetTotalPauseDuration() - pausedStart).TotalMilliseconds;
        long drops = UdpSockets.DropsOfThisProcess() - dropsStart;
        int held = clients.Count(c => c.InDuel);
        stop.Cancel();
        foreach (var driver in drivers)
            driver.Join();

        using (var file = new BinaryWriter(File.Create(output)))
        {
            LatencyRecorder.Write(file, [probeRecorder]);
            LatencyRecorder.Write(file, recorders);
        }
        double polls = driverLoops.Skip(probes > 0 ? 1 : 0).DefaultIfEmpty(0).Average() / Math.Max(elapsed, 1e-3);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Done} {cpu:0.000} {drops} {polls:0} {held} {paused:0.0}"));
        return 0;
    }

    /// <summary>
    /// Where a client sends from: to a loopback server, one of 127.0.0.1 to 127.0.0.4 by turns (each address has its
    /// own ports, and ten thousand duels need more than one address's free ones); elsewhere any address.
    /// </summary>
    private static IPAddress LocalAddress(IPEndPoint server, int client) =>
        IPAddress.IsLoopback(server.Address) ? new IPAddress(new byte[] { 127, 0, 0, (byte)(1 + client % 4) }) : IPAddress.Any;

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{Command}: {name} is missing");
    }

    private static int Number(string[] args, string name) => int.Parse(Text(args, name), NumberStyles.None, CultureInfo.InvariantCulture);
}
