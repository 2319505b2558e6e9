using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Halvorin.Tests.Systems;

/// <summary>
/// One redis-server for the whole test run, on a free port, started on first use and stopped when the run ends;
/// each test keeps to keys of its own prefix. Null where redis-server is not installed.
/// </summary>
public static class RedisServer
{
    public const string SkipReason = "redis-server is not installed (.ci/run installs it)";

    public static string? Program { get; } = Desktop.Xvfb.Find("redis-server");

    private static readonly Lazy<string> Started = new(Start);

    /// <summary>HOST:PORT of the running server.</summary>
    public static string Endpoint => Started.Value;

    public static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static string Start()
    {
        if (Program is null)
            throw new InvalidOperationException(SkipReason);
        int port = FreeTcpPort();
        var start = new ProcessStartInfo(Program)
        {
            ArgumentList = { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Ready to accept connections", StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("redis-server ended at start"));
        process.EnableRaisingEvents = true;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Watchdog.AfterThisProcess($"kill {process.Id}");
        // It says so on its output once it listens.
        ready.Task.WaitAsync(TimeSpan.FromSeconds(Waits.WorkerMs / 1000)).GetAwaiter().GetResult();
        return $"127.0.0.1:{port}";
    }

    /// <summary>A key prefix no other test uses.</summary>
    public static string FreshPrefix() => "test-" + Guid.NewGuid().ToString("N");
}
