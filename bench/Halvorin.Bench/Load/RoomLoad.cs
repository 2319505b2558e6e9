using System.Diagnostics;
using System.Globalization;
using System.Net;
using Halvorin.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvorin.Bench.Load;

/// <summary>
/// The room service under duel load: starts the services in this process on loopback, brings in two simulated
/// clients per duel, lets them fight at the duel's rates and reports the duels held, the relay delay of the wave
/// calls between the two members (measured by the receiving client, so its own polling delay is included), the
/// CPU the server used and the bytes the server allocated per message it handled.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- load [--duels 5000] [--seconds 20] [--threads 8]</para>
/// </summary>
internal static class RoomLoad
{
    public static int Run(string[] args)
    {
        int duels = Option(args, "--duels", 5000);
        int seconds = Option(args, "--seconds", 20);
        int threads = Option(args, "--threads", 8);
        string folder = Path.Combine(Path.GetTempPath(), "halvorin-load-" + Guid.NewGuid().ToString("N"));
        var services = OnlineServices.StartAsync(ServerOptions.Loopback(Path.Combine(folder, "players.db")), NullLoggerFactory.Instance)
            .GetAwaiter().GetResult();
        var rooms = services.Rooms;
        var endpoint = new IPEndPoint(IPAddress.Loopback, rooms.Port);
        int clientCount = duels * 2;
        var recorders = Enumerable.Range(0, threads).Select(_ => new LatencyRecorder()).ToArray();
        var clients = new SimClient[clientCount];
        for (int i = 0; i < clientCount; i++)
            clients[i] = new SimClient(i, recorders[i % threads]);

        var stop = new CancellationTokenSource();
        int phase = 0; // 0 filling, 1 measuring, 2 measured
        var driverCpu = new double[threads];
        var driverBytes = new long[threads];
        var driverLoops = new long[threads];
        int connected = 0;
        var clock = Stopwatch.StartNew();
        var drivers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            double startCpu = 0;
            long startBytes = 0;
            int seen = 0;
            var mine = new List<SimClient>();
            double last = clock.Elapsed.TotalMilliseconds;
            while (!stop.IsCancellationRequested)
            {
                // Bring clients in gradually: a connection storm is not what a day of duels looks like.
                int wanted = Math.Min(clientCount, (int)(clock.Elapsed.TotalSeconds * 2000));
                while (mine.Count * threads + t < wanted && mine.Count * threads + t < clientCount)
                {
                    var client = clients[mine.Count * threads + t];
                    client.Connect(endpoint);
                    mine.Add(client);
                    Interlocked.Increment(ref connected);
                }
                double now = clock.Elapsed.TotalSeconds;
                double ms = clock.Elapsed.TotalMilliseconds;
                foreach (var client in mine)
                    client.Poll(now, (float)(ms - last));
                last = ms;
                if (seen == 1)
                    driverLoops[t]++;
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
                        driverCpu[t] = ThreadCpuSeconds() - startCpu;
                        driverBytes[t] = GC.GetAllocatedBytesForCurrentThread() - startBytes;
                    }
                    seen = current;
                }
                // A millisecond's rest between rounds: a spinning driver would starve the server it measures.
                Thread.Sleep(1);
            }
            foreach (var client in mine)
                client.Stop();
        })
        { IsBackground = true, Name = "load-driver-" + t }).ToList();
        foreach (var driver in drivers)
            driver.Start();

        // Wait for the duels to fill up, then measure.
        var fillDeadline = DateTime.UtcNow.AddSeconds(60 + duels / 200.0);
        while (DateTime.UtcNow < fillDeadline && clients.Count(c => c.InDuel) < clientCount * 0.99)
            Thread.Sleep(250);
        int inDuelAtStart = clients.Count(c => c.InDuel);
        var process = Process.GetCurrentProcess();
        double cpuStart = process.TotalProcessorTime.TotalSeconds;
        long bytesStart = GC.GetTotalAllocatedBytes(precise: true);
        long handledStart = rooms.MessagesHandled;
        long relayedStart = rooms.MessagesRelayed;
        foreach (var r in recorders)
            r.Recording = true;
        Volatile.Write(ref phase, 1);
        var window = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        foreach (var r in recorders)
            r.Recording = false;
        Volatile.Write(ref phase, 2);
        double elapsed = window.Elapsed.TotalSeconds;
        process.Refresh();
        double cpu = process.TotalProcessorTime.TotalSeconds - cpuStart;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesStart;
        long handled = rooms.MessagesHandled - handledStart;
        long relayed = rooms.MessagesRelayed - relayedStart;
        int inDuelAtEnd = clients.Count(c => c.InDuel);
        int sessions = rooms.SessionCount;
        Thread.Sleep(200);
        stop.Cancel();
        foreach (var driver in drivers)
            driver.Join();

        double driverShare = driverCpu.Sum();
        long driverBytesShare = driverBytes.Sum();
        var (count, p50, p99, max) = LatencyRecorder.Summarise(recorders);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"Duels asked: {duels} ({clientCount} clients); sessions on the server: {sessions}"));
        Console.WriteLine(string.Create(inv, $"Duels held (both members in the room with the duel object): {inDuelAtStart / 2} at the start of the window, {inDuelAtEnd / 2} at its end"));
        Console.WriteLine(string.Create(inv, $"Window: {elapsed:0.0} s; messages handled by the server: {handled / elapsed:0} /s; wave and countdown calls relayed: {relayed / elapsed:0} /s"));
        Console.WriteLine(string.Create(inv, $"Relay delay of {count} calls (sender to the other member): p50 {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms"));
        Console.WriteLine(string.Create(inv, $"CPU: whole process {cpu / elapsed * 100:0}% of one core; simulated clients about {driverShare / elapsed * 100:0}%; server about {(cpu - driverShare) / elapsed * 100:0}% ({Environment.ProcessorCount} cores here)"));
        Console.WriteLine(string.Create(inv, $"Client polling: each simulated client is polled {driverLoops.Average() / elapsed:0} times a second"));
        Console.WriteLine(string.Create(inv, $"Server allocation: about {Math.Max(0, bytes - driverBytesShare) / (double)Math.Max(1, handled):0} bytes per message handled"));
        services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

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
