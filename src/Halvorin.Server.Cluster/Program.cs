using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>The server, on a cluster when asked with --cluster; without it, the same as Halvorin.Server.</summary>
public static class Program
{
    public static Task<int> Main(string[] args)
    {
        if (!ClusterOptions.TryParse(args, out var cluster, out var rest, out string? error))
        {
            Console.Error.WriteLine(error);
            return Task.FromResult(2);
        }
        if (cluster is null)
            return Server.Program.RunAsync(rest, null, ClusterOptions.FullHelp);
        StartWithEnoughThreads();
        var options = cluster with { LogToConsole = true };
        if (options.Role == ClusterRole.Silo && !rest.Contains("--help"))
            return RunSiloAsync(options, rest);
        return Server.Program.RunAsync(rest,
            async (server, logging, cancellationToken) => await ClusterBackend.StartAsync(options, server, logging, cancellationToken),
            ClusterOptions.FullHelp);
    }

    /// <summary>
    /// The rankings' Redis store once answered on the request threads; under a burst of sign-ins the pool's slow
    /// growth (about a thread a second) then starved the Orleans client's own callbacks, and sign-ins timed out by the
    /// hundred. The store is awaited now, but no burst has been measured without this floor yet, so a cluster process
    /// still starts with eight workers a core.
    /// </summary>
    private static void StartWithEnoughThreads()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), completions);
    }

    /// <summary>A silo alone: it holds grains and the player store until Ctrl+C or SIGTERM, and serves no players.</summary>
    private static async Task<int> RunSiloAsync(ClusterOptions options, IReadOnlyList<string> rest)
    {
        if (!ServerOptions.TryParse(rest, out var server, out _, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using var logging = ServerConsole.CreateLogging();
        var logger = logging.CreateLogger("Halvorin.Server.Cluster");
        using var stop = new CancellationTokenSource();
        using var stopSignals = ServerConsole.CancelOnStopSignals(stop);
        ClusterBackend silo;
        try
        {
            silo = await ClusterBackend.StartAsync(options, server, logging, stop.Token);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            logger.LogCritical("Cannot start: {Reason}", e.Message);
            return 1;
        }
        logger.LogInformation("Silo {Port} of cluster {Cluster} serving; Ctrl+C stops", options.SiloPort, options.ClusterId);
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        logger.LogInformation("Stopping");
        await silo.DisposeAsync();
        logger.LogInformation("Stopped");
        return 0;
    }
}
