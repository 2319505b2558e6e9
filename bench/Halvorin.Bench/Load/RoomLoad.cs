using System.Diagnostics;
using System.Globalization;
using System.Net;
using Halvorin.Desktop.Online;
using Halvorin.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvorin.Bench.Load;

/// <summary>
/// The room service under duel load: starts the services in this process on loopback (or loads a server running
/// elsewhere), brings in two simulated clients per duel, lets them fight at the duel's rates and reports the duels
/// held, the relay delay of the wave calls between the two members (measured by the receiving client: in the probe
/// duels, polled without rest, it is the server's relay and the loopback hop; in the others it includes the
/// receiver's own polling wait), the CPU the server used, the datagrams dropped and the bytes the server allocated
/// per message it handled.
/// <para>
/// The clients run in child processes (<see cref="LoadClients"/>), each under the process's file limit (a socket
/// per client), so this process holds only the server: its allocation in the window is the server's alone. The
/// probe duels have a child of their own; the clients' processes collect garbage rarely (a large first
/// generation), so their pauses stay out of the delays as far as they can.
/// </para>
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- load [--duels 5000] [--seconds 20] [--threads 8]
/// [--probes 20] [--processes N] [--room-threads N] [--allocations] [--log] [--server HOST[:PORT] [--server-pid PID]]</para>
/// <para>--log shows the server's log lines (what it refused or dropped, summed up every few seconds).</para>
/// <para>--allocations lists the types the server allocated most in the window (the runtime's samples).</para>
/// <para>With --server the clients load a server running elsewhere; --server-pid then reports that process's CPU.
/// Both may be given several times (a cluster's gateways): the duels are spread over the servers, each duel's two
/// clients on one, and the CPU and drops are the servers' together.</para>
/// </summary>
internal static class RoomLoad
{
    /// <summary>Clients per child process: well under the 20,000 files a process may open here.</summary>
    public const int ClientsPerProcess = 8000;

    /// <summary>Connections a second over all the child processes while the duels fill up.</summary>
    private const double ConnectsPerSecond = 2000;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int duels = Option(args, "--duels", 5000);
        int seconds = Option(args, "--seconds", 20);
        int threads = Option(args, "--threads", 8);
        int probeDuels = Math.Min(duels, Option(args, "--probes", 20));
        int[] serverPids = Options(args, "--server-pid");
        int serverPid = serverPids.FirstOrDefault();
        int roomThreads = Option(args, "--room-threads", 0);
        int clientCount = duels * 2;
        int processes = Math.Clamp(Option(args, "--processes", (clientCount + ClientsPerProcess - 1) / ClientsPerProcess), 1, Math.Max(1, duels));
        string folder = Path.Combine(Path.GetTempPath(), "halvorin-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        OnlineServices? services = null;
        // --server may be given several times (a cluster's gateways): the duels are spread over them, a duel's two
        // clients on one.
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
        IPEndPoint endpoint;
        if (endpoints.Count > 0)
            endpoint = endpoints[0];
        else
        {
            // Thousands of clients from one address: the per-address limits would turn the load away.
            var options = ServerOptions.Loopback(Path.Combine(folder, "players.db")) with { RoomListeners = roomThreads == 0 ? null : roomThreads, Limits = Halvorin.Server.Limits.ServerLimits.Off };
            services = OnlineServices.StartAsync(options, args.Contains("--log") ? ServerConsole.CreateLogging() : NullLoggerFactory.Instance)
                .GetAwaiter().GetResult();
            endpoint = new IPEndPoint(IPAddress.Loopback, services.Rooms.Port);
            endpoints.Add(endpoint);
            serverPid = Environment.ProcessId;
            serverPids = [serverPid];
        }
        var rooms = services?.Rooms;
        string run = Guid.NewGuid().ToString("N")[..8];
        int exit = 0;
        using var sampler = services is not null && args.Contains("--allocations") ? new AllocationSampler() : null;
        var children = new List<Child>();
        try
        {
            // The probe duels have a process of their own, polled without rest on one thread: their delays are
            // not those of a busy client process's pauses. The other duels are shared out, whole, over the rest.
            int others = duels - probeDuels;
            if (probeDuels > 0)
                children.Add(Child.Start(LoadClients.Arguments(endpoints, run, 0, probeDuels * 2, probeDuels * 2, 1,
                    ConnectsPerSecond * probeDuels / duels, Path.Combine(folder, "delays-probes.bin")), Path.Combine(folder, "delays-probes.bin")));
            int duelsLeft = others;
            for (int p = 0; p < processes && duelsLeft > 0; p++)
            {
                int share = duelsLeft / (processes - p);
                int firstDuel = probeDuels + others - duelsLeft;
                duelsLeft -= share;
                string output = Path.Combine(folder, $"delays-{p}.bin");
                children.Add(Child.Start(LoadClients.Arguments(endpoints, run, firstDuel * 2, share * 2, 0,
                    threads, ConnectsPerSecond * share / duels, output), output));
            }
            exit = Measure(children, duels, seconds, probeDuels, serverPids, services, endpoints, sampler);
        }
        finally
        {
            foreach (var child in children)
                child.Dispose();
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return exit;
    }

    private static int Measure(List<Child> children, int duels, int seconds, int probeDuels, int[] serverPids,
        OnlineServices? services, List<IPEndPoint> endpoints, AllocationSampler? sampler)
    {
        var endpoint = endpoints[0];
        int serverPid = serverPids.FirstOrDefault();
        int clientCount = duels * 2;
        var rooms = services?.Rooms;
        // Wait for the duels to fill up, then measure.
        // The window opens once nearly every duel is held and the connection storm has settled: no datagram
        // dropped on the machine for the last three seconds (its resends would be counted against the relay).
        var fillDeadline = DateTime.UtcNow.AddSeconds(60 + duels / 200.0);
        long fillDropsStart = UdpSockets.ReceiveBufferErrors();
        var quiet = new Queue<long>();
        while (DateTime.UtcNow < fillDeadline && children.All(c => !c.Exited))
        {
            long dropped = UdpSockets.ReceiveBufferErrors();
            quiet.Enqueue(dropped);
            if (quiet.Count > 12)
                quiet.Dequeue();
            if (children.Sum(c => c.Held) >= clientCount * 0.99 && quiet.Count == 12 && quiet.Peek() == dropped)
                break;
            Thread.Sleep(250);
        }
        long fillDrops = UdpSockets.ReceiveBufferErrors() - fillDropsStart;
        if (children.FirstOrDefault(c => c.Exited) is { } gone)
        {
            Console.Error.WriteLine($"A client process ended before the window: exit code {gone.ExitCode}");
            return 1;
        }
        int inDuelAtStart = children.Sum(c => c.Held);
        var process = Process.GetCurrentProcess();
        double cpuStart = serverPids.Sum(CpuTimes.OfProcess);
        double readStart = serverPids.Sum(p => CpuTimes.OfThreads(p, "UDP read"));
        double tickStart = serverPids.Sum(p => CpuTimes.OfThreads(p, "UDP tick"));
        var dropsStart = endpoints.Select(e => UdpSockets.DropsOnPort(e.Port)).ToList();
        long machineDropsStart = UdpSockets.ReceiveBufferErrors();
        long bytesStart = GC.GetTotalAllocatedBytes(precise: true);
        var pausedStart = GC.GetTotalPauseDuration();
        int[] collectionsStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long handledStart = rooms?.MessagesHandled ?? 0;
        long relayedStart = rooms?.MessagesRelayed ?? 0;
        string loadStart = LoadAverage();
        if (sampler is not null)
            sampler.Recording = true;
        foreach (var child in children)
            child.Tell(LoadClients.Measure);
        var window = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        foreach (var child in children)
            child.Tell(LoadClients.Stop);
        double elapsed = window.Elapsed.TotalSeconds;
        double serverCpu = serverPids.Sum(CpuTimes.OfProcess) - cpuStart;
        double reading = serverPids.Sum(p => CpuTimes.OfThreads(p, "UDP read")) - readStart;
        double ticking = serverPids.Sum(p => CpuTimes.OfThreads(p, "UDP tick")) - tickStart;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesStart;
        var paused = GC.GetTotalPauseDuration() - pausedStart;
        int[] collections = [GC.CollectionCount(0) - collectionsStart[0], GC.CollectionCount(1) - collectionsStart[1], GC.CollectionCount(2) - collectionsStart[2]];
        var relayOwn = services?.Context.Metrics.Snapshot();
        if (sampler is not null)
            sampler.Recording = false;
        long handled = (rooms?.MessagesHandled ?? 0) - handledStart;
        long relayed = (rooms?.MessagesRelayed ?? 0) - relayedStart;
        long serverDrops = endpoints.Select((e, i) => UdpSockets.Between(dropsStart[i], UdpSockets.DropsOnPort(e.Port))).Sum();
        long machineDrops = UdpSockets.ReceiveBufferErrors() - machineDropsStart;
        int sessions = rooms?.SessionCount ?? -1;
        string loadEnd = LoadAverage();

        var results = children.Select(c => c.Result(TimeSpan.FromMinutes(2))).ToList();
        if (results.Any(r => r is null))
        {
            Console.Error.WriteLine("A client process did not report its window");
            return 1;
        }
        var probes = new List<long>();
        var polled = new List<long>();
        foreach (var child in children)
        {
            using var file = new BinaryReader(File.OpenRead(child.Output));
            probes.AddRange(LatencyRecorder.Read(file));
            polled.AddRange(LatencyRecorder.Read(file));
        }
        var probe = LatencyRecorder.Summarise(probes);
        var other = LatencyRecorder.Summarise(polled);
        double clientCpu = results.Sum(r => r!.Cpu);
        long clientDrops = results.Sum(r => r!.Drops);
        int inDuelAtEnd = results.Sum(r => r!.Held);
        double polls = results.Where(r => r!.Polls > 0).Select(r => r!.Polls).DefaultIfEmpty(0).Average();

        Console.WriteLine(string.Create(Inv, $"Duels asked: {duels} ({clientCount} clients in {children.Count} client processes, {probeDuels} of them probe duels in one of their own); server: {(services is null ? string.Join(", ", endpoints) + (endpoints.Count > 1 ? " (other processes, the duels spread over them)" : " (another process)") : $"in this process, sessions {sessions}, room network threads {services.Rooms.Listeners}")}"));
        Console.WriteLine(string.Create(Inv, $"Load average: {loadStart} at the start of the window, {loadEnd} at its end ({Environment.ProcessorCount} cores here)"));
        Console.WriteLine(string.Create(Inv, $"Duels held (both members in the room with the duel object): {inDuelAtStart / 2} at the start of the window, {inDuelAtEnd / 2} at its end; {fillDrops} datagrams dropped on the machine while they filled up"));
        Console.WriteLine(services is null
            ? string.Create(Inv, $"Window: {elapsed:0.0} s")
            : string.Create(Inv, $"Window: {elapsed:0.0} s; messages handled by the server: {handled / elapsed:0} /s; wave and countdown calls relayed: {relayed / elapsed:0} /s"));
        Console.WriteLine(string.Create(Inv, $"Relay delay, probe duels ({probe.Count} calls, receiver polling without rest): p50 {probe.P50:0.00} ms, p99 {probe.P99:0.00} ms, max {probe.Max:0.00} ms"));
        Console.WriteLine(string.Create(Inv, $"Relay delay, all other duels ({other.Count} calls, receiver polled {polls:0} times a second, its wait included): p50 {other.P50:0.00} ms, p99 {other.P99:0.00} ms, max {other.Max:0.00} ms"));
        if (serverPid != 0)
            Console.WriteLine(string.Create(Inv, $"CPU: server{(serverPids.Length > 1 ? "s" : "")} {serverCpu / elapsed * 100:0}% of one core (its UDP reading threads {reading / elapsed * 100:0}%, ticks {ticking / elapsed * 100:0}%); simulated clients {clientCpu / elapsed * 100:0}%"));
        else
            Console.WriteLine(string.Create(Inv, $"CPU: simulated clients {clientCpu / elapsed * 100:0}% of one core"));
        Console.WriteLine(IPAddress.IsLoopback(endpoint.Address)
            ? string.Create(Inv, $"Datagrams dropped for a full receive queue in the window: {serverDrops} at the server's sockets, {clientDrops} at the clients' ({machineDrops} on the whole machine)")
            : string.Create(Inv, $"Datagrams dropped for a full receive queue in the window: {clientDrops} at the clients' ({machineDrops} on this machine)"));
        string serverPauses = services is null ? ""
            : string.Create(Inv, $"; the server's {paused.TotalMilliseconds:0} ms ({collections[0]} collections of generation 0, {collections[1]} of 1, {collections[2]} of 2)");
        string probePauses = probeDuels > 0 ? string.Create(Inv, $" (the probe duels' {results[0]!.PausedMs:0} ms)") : "";
        Console.WriteLine(string.Create(Inv, $"Garbage collection pauses in the window: the clients' processes {results.Sum(r => r!.PausedMs):0} ms in all, {results.Max(r => r!.PausedMs):0} ms in the most paused one{probePauses}{serverPauses}"));
        if (relayOwn is not null)
            Console.WriteLine(string.Create(Inv, $"The server's own part of a relay (from reading the call to handing it on), its last minute or two: p50 {relayOwn.RelayP50Ms:0.000} ms, p99 {relayOwn.RelayP99Ms:0.000} ms"));
        if (services is not null)
            Console.WriteLine(string.Create(Inv, $"Server allocation: about {bytes / (double)Math.Max(1, handled):0} bytes per message handled (everything this process allocated in the window: it holds only the server)"));
        foreach (var (type, sampled, share) in sampler?.Top(15) ?? [])
            Console.WriteLine(string.Create(Inv, $"  {share * 100,5:0.0}%  {sampled * (double)bytes / Math.Max(1, sampler!.Top(int.MaxValue).Sum(t => t.Bytes)) / Math.Max(1, handled),6:0.0} B/message  {type}"));
        return 0;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>Every value of an option that may be given several times.</summary>
    private static int[] Options(string[] args, string name) =>
        args.Select((a, i) => (a, i)).Where(p => p.a == name && p.i + 1 < args.Length)
            .Select(p => int.TryParse(args[p.i + 1], NumberStyles.None, Inv, out int v) ? v : 0)
            .Where(v => v != 0).ToArray();

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, Inv, out int value) ? value : fallback;
    }

    /// <summary>What a client process reports of the window: its CPU seconds, its sockets' drops, its polls a second, the clients in a duel at the end, its collections' pauses.</summary>
    private sealed record Report(double Cpu, long Drops, double Polls, int Held, double PausedMs);

    /// <summary>One client process: its last "held" count, and its report once the window is over.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        private readonly TaskCompletionSource<Report?> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int held;

        private Child(Process process, string output)
        {
            this.process = process;
            Output = output;
        }

        public string Output { get; }

        public int Held => Volatile.Read(ref held);

        public bool Exited => process.HasExited;

        public int ExitCode => process.ExitCode;

        public static Child Start(string[] arguments, string output)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // 256 MB before a first-generation collection: thousands of clients make garbage the server does not.
            start.Environment["DOTNET_GCgen0size"] = "0x10000000";
            start.Environment.Remove("DOTNET_gcServer"); // whatever the server runs with
            start.ArgumentList.Add(typeof(RoomLoad).Assembly.Location);
            foreach (var argument in arguments)
                start.ArgumentList.Add(argument);
            var child = new Child(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"), output);
            child.process.OutputDataReceived += (_, e) => child.Line(e.Data);
            child.process.BeginOutputReadLine();
            return child;
        }

        private void Line(string? line)
        {
            if (line is null)
            {
                done.TrySetResult(null);
                return;
            }
            string[] f = line.Split(' ');
            if (f[0] == LoadClients.Held && f.Length == 2)
                Volatile.Write(ref held, int.Parse(f[1], Inv));
            else if (f[0] == LoadClients.Done && f.Length == 6)
                done.TrySetResult(new Report(double.Parse(f[1], Inv), long.Parse(f[2], Inv), double.Parse(f[3], Inv), int.Parse(f[4], Inv), double.Parse(f[5], Inv)));
            else
                Console.WriteLine(line);
        }

        public void Tell(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }

        public Report? Result(TimeSpan limit) =>
            done.Task.Wait(limit) ? done.Task.Result : null;

        public void Dispose()
        {
            try
            {
                if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
                    process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
    }
}
