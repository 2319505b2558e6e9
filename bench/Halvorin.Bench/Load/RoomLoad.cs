using System.Diagnostics;
using System.Globalization;
using System.Net;
using Halvorin.Desktop.Online;
using Halvorin.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvorin.Bench.Load;

/// <summary>
/// The room service under duel load: starts the services in this process on loopback, brings in two simulated
/// clients per duel, lets them fight at the duel's rates and reports the duels held, the relay delay of the wave
/// calls between the two members (measured by the receiving client: in the probe duels, polled without rest, it is
/// the server's relay and the loopback hop; in the others it includes the receiver's own polling wait), the
/// CPU the server used and the bytes the server allocated per message it handled.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- load [--duels 5000] [--seconds 20] [--threads 8]
/// [--probes 20] [--room-threads N] [--server HOST[:PORT] [--server-pid PID]]...</para>
/// <para>With --server the clients load a server running elsewhere; --server-pid then reports that process's CPU.
/// Both may be given several times: the duels are spread over the servers (a cluster's gateways), each duel's two
/// clients on one.</para>
/// </summary>
internal static class RoomLoad
{
    public static int Run(string[] args)
    {
        int duels = Option(args, "--duels", 5000);
        int seconds = Option(args, "--seconds", 20);
        int threads = Option(args, "--threads", 8);
        int probeDuels = Math.Min(duels, Option(args, "--probes", 20));
        int[] serverPids = Options(args, "--server-pid");
        int roomThreads = Option(args, "--room-threads", 0);
        string folder = Path.Combine(Path.GetTempPath(), "halvorin-load-" + Guid.NewGuid().ToString("N"));
        OnlineServices? services = null;
        // --server may be given several times (the gateways of a cluster): duel d's two clients go to server d mod n.
        var endpoints = new List<IPEndPoint>();
        for (int at = Array.IndexOf(args, "--server"); at >= 0 && at + 1 < args.Length; at = Array.IndexOf(args, "--server", at + 1))
        {
            if (!ServerAddress.TryParse(args[at + 1], out var address))
            {
                Console.Error.WriteLine($"--server: '{args[at + 1]}' is not HOST or HOST:PORT");
                return 2;
            }
            endpoints.Add(new IPEndPoint(Dns.GetHostAddresses(address.Host).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork), address.RoomPort));
        }
        if (endpoints.Count == 0)
        {
            // Thousands of clients from one address: the per-address limits would turn the load away.
            var options = ServerOptions.Loopback(Path.Combine(folder, "players.db")) with { RoomListeners = roomThreads == 0 ? null : roomThreads, Limits = Halvorin.Server.Limits.ServerLimits.Off };
            services = OnlineServices.StartAsync(options, NullLoggerFactory.Instance)
                .GetAwaiter().GetResult();
            endpoints.Add(new IPEndPoint(IPAddress.Loopback, services.Rooms.Port));
        }
        var rooms = services?.Rooms;
        int clientCount = duels * 2;
        int probeCount = probeDuels * 2;
        // The probe duels are polled without rest on their own thread, so their delays are the server's relay and
        // the loopback hop; the others are polled about a hundred times a second, as a game's frames would.
        var probeRecorder = new LatencyRecorder();
        var recorders = Enumerable.Range(0, threads).Select(_ => new LatencyRecorder()).ToArray();
        var clients = new SimClient[clientCount];
        string run = Guid.NewGuid().ToString("N")[..8];
        for (int i = 0; i < clientCount; i++)
            clients[i] = new SimClient(run, i, i < probeCount ? probeRecorder : recorders[i % threads]);
        var groups = new List<(SimClient[] Clients, bool Probe)> { (clients[..probeCount], true) };
        for (int t = 0; t < threads; t++)
            groups.Add((clients[probeCount..].Where((_, i) => i % threads == t).ToArray(), false));

        var stop = new CancellationTokenSource();
        int phase = 0; // 0 filling, 1 measuring, 2 measured
        var driverCpu = new double[groups.Count];
        var driverBytes = new long[groups.Count];
        var driverLoops = new long[groups.Count];
        var clock = Stopwatch.StartNew();
        var drivers = groups.Select((group, g) => new Thread(() =>
        {
            double startCpu = 0;
            long startBytes = 0;
            int seen = 0;
            int started = 0;
            double last = clock.Elapsed.TotalMilliseconds;
            while (!stop.IsCancellationRequested)
            {
                // Bring clients in gradually: a connection storm is not what a day of duels looks like.
                int wanted = Math.Min(group.Clients.Length, (int)(clock.Elapsed.TotalSeconds * 2000 / groups.Count) + 2);
                for (; started < wanted; started++)
                {
                    var endpoint = endpoints[group.Clients[started].Index / 2 % endpoints.Count];
                    group.Clients[started].Connect(endpoint, LocalAddress(endpoint, group.Clients[started].Index));
                }
                double now = clock.Elapsed.TotalSeconds;
                double ms = clock.Elapsed.TotalMilliseconds;
                for (int i = 0; i < started; i++)
                    group.Clients[i].Poll(now, (float)(ms - last));
                last = ms;
                if (seen == 1)
                    driverLoops[g]++;
                int current = Volatile.Read(ref phase);
                if (current != seen)
                {
                    // Each driver notes its own CPU and allocation over the measured window.
                    if (current == 1)
                    {
                        startCpu = ThreadCpuSeconds();
                        startBytes = GC.GetAllocatedBytesForCurrentThread();
                    }
                    else
                    {
                        driverCpu[g] = ThreadCpuSeconds() - startCpu;
                        driverBytes[g] = GC.GetAllocatedBytesForCurrentThread() - startBytes;
                    }
                    seen = current;
                }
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

        // Wait for the duels to fill up, then measure.
        var fillDeadline = DateTime.UtcNow.AddSeconds(60 + duels / 200.0);
        while (DateTime.UtcNow < fillDeadline && clients.Count(c => c.InDuel) < clientCount * 0.99)
            Thread.Sleep(250);
        int inDuelAtStart = clients.Count(c => c.InDuel);
        var process = Process.GetCurrentProcess();
        double cpuStart = process.TotalProcessorTime.TotalSeconds;
        double serverCpuStart = serverPids.Sum(ProcessCpuSeconds);
        long bytesStart = GC.GetTotalAllocatedBytes(precise: true);
        long handledStart = rooms?.MessagesHandled ?? 0;
        long relayedStart = rooms?.MessagesRelayed ?? 0;
        probeRecorder.Recording = true;
        foreach (var r in recorders)
            r.Recording = true;
        Volatile.Write(ref phase, 1);
        var window = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        probeRecorder.Recording = false;
        foreach (var r in recorders)
            r.Recording = false;
        Volatile.Write(ref phase, 2);
        double elapsed = window.Elapsed.TotalSeconds;
        process.Refresh();
        double cpu = process.TotalProcessorTime.TotalSeconds - cpuStart;
        double serverCpu = serverPids.Sum(ProcessCpuSeconds) - serverCpuStart;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesStart;
        long handled = (rooms?.MessagesHandled ?? 0) - handledStart;
        long relayed = (rooms?.MessagesRelayed ?? 0) - relayedStart;
        int inDuelAtEnd = clients.Count(c => c.InDuel);
        int sessions = rooms?.SessionCount ?? -1;
        Thread.Sleep(200);
        stop.Cancel();
        foreach (var driver in drivers)
            driver.Join();

        double driverShare = driverCpu.Sum();
        long driverBytesShare = driverBytes.Sum();
        var probe = LatencyRecorder.Summarise([probeRecorder]);
        var polled = LatencyRecorder.Summarise(recorders);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"Duels asked: {duels} ({clientCount} clients, {probeDuels} of them probe duels); server: {(services is null ? string.Join(", ", endpoints) + (endpoints.Count > 1 ? " (other processes, duels spread over them)" : " (another process)") : $"in this process, sessions {sessions}, room network threads {rooms!.Listeners}")}"));
        Console.WriteLine(string.Create(inv, $"Duels held (both members in the room with the duel object): {inDuelAtStart / 2} at the start of the window, {inDuelAtEnd / 2} at its end"));
        Console.WriteLine(services is null
            ? string.Create(inv, $"Window: {elapsed:0.0} s")
            : string.Create(inv, $"Window: {elapsed:0.0} s; messages handled by the server: {handled / elapsed:0} /s; wave and countdown calls relayed: {relayed / elapsed:0} /s"));
        Console.WriteLine(string.Create(inv, $"Relay delay, probe duels ({probe.Count} calls, receiver polling without rest): p50 {probe.P50:0.00} ms, p99 {probe.P99:0.00} ms, max {probe.Max:0.00} ms"));
        Console.WriteLine(string.Create(inv, $"Relay delay, all other duels ({polled.Count} calls, receiver polled {driverLoops.Skip(1).Average() / elapsed:0} times a second, its wait included): p50 {polled.P50:0.00} ms, p99 {polled.P99:0.00} ms, max {polled.Max:0.00} ms"));
        if (services is not null)
        {
            Console.WriteLine(string.Create(inv, $"CPU: whole process {cpu / elapsed * 100:0}% of one core; simulated clients about {driverShare / elapsed * 100:0}%; server about {(cpu - driverShare) / elapsed * 100:0}% ({Environment.ProcessorCount} cores here)"));
            Console.WriteLine(string.Create(inv, $"Server allocation: about {Math.Max(0, bytes - driverBytesShare) / (double)Math.Max(1, handled):0} bytes per message handled"));
        }
        else if (serverPids.Length > 0)
            Console.WriteLine(string.Create(inv, $"CPU: server process{(serverPids.Length > 1 ? "es" : "")} {string.Join(", ", serverPids)}: {serverCpu / elapsed * 100:0}% of one core; this load process {cpu / elapsed * 100:0}% ({Environment.ProcessorCount} cores here)"));
        services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Where a client sends from: to a loopback server, one of 127.0.0.1 to 127.0.0.4 by turns (each address has its
    /// own ports, and ten thousand duels need more than one address's free ones); elsewhere any address.
    /// </summary>
    private static IPAddress LocalAddress(IPEndPoint server, int client) =>
        IPAddress.IsLoopback(server.Address) ? new IPAddress(new byte[] { 127, 0, 0, (byte)(1 + client % 4) }) : IPAddress.Any;

    /// <summary>Another process's CPU seconds, from /proc (Linux); 0 without a process id.</summary>
    private static double ProcessCpuSeconds(int pid)
    {
        if (pid == 0)
            return 0;
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Every value of an option that may be given several times.</summary>
    private static int[] Options(string[] args, string name) =>
        args.Select((a, i) => (a, i)).Where(p => p.a == name && p.i + 1 < args.Length)
            .Select(p => int.TryParse(args[p.i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0)
            .Where(v => v != 0).ToArray();

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    /// <summary>This thread's CPU seconds, from /proc (Linux); 0 elsewhere.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }
}
