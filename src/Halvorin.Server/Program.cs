/*
 * Runs the server process from command line to exit code. RunAsync takes out the seeding flag,
 * parses the remaining options, optionally fills the rankings, then starts the backend, if there
 * is one, and the services on top of it. It then waits for a stop signal and shuts down in reverse
 * order. Exit code 2 means bad arguments, 1 a failed start, and 0 a normal stop or a help request.
 */
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

public static class Program
{
    /// <summary>
    /// With no backend factory and no help text, the services start with a null backend and --help
    /// prints ServerHelp.
    /// </summary>
    public static Task<int> Main(string[] args) => RunAsync(args, null, null);

    /// <summary>What --help shows: the options and the rankings' seeding flag.</summary>
    internal static string ServerHelp =>
        ServerOptions.Help.Replace("  --help ", $"  {(Rankings.RankingSeeder.Flag + " N").PadRight(24)}first fill the rankings with N made-up players\n  --help ", StringComparison.Ordinal);

    /// <summary>
    /// Serves until Ctrl+C or SIGTERM. <paramref name="startBackend"/>, when given, starts the place the players and
    /// rooms are kept before the services, and is disposed after them; <paramref name="help"/>, when given, is shown for
    /// --help in place of the server's own.
    /// </summary>
    internal static async Task<int> RunAsync(IReadOnlyList<string> args,
        Func<ServerOptions, ILoggerFactory, CancellationToken, Task<IHostBackend>>? startBackend, string? help)
    {
        // A copy, so that taking the seeding flag out does not touch the caller's list; only what
        // remains reaches ServerOptions.
        var rest = args.ToList();
        if (Rankings.RankingSeeder.TakeFlag(rest, out int? seedCount) is { } seedError)
        {
            Console.Error.WriteLine(seedError);
            return 2;
        }
        args = [.. rest];
        if (!ServerOptions.TryParse(args, out var options, out bool showHelp, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (showHelp)
        {
            Console.WriteLine(help ?? ServerHelp);
            return 0;
        }
        // Reached only after parsing and the help check, so bad options or --help seed nothing.
        // The seeding store is closed at the end of this block, before the services start.
        if (seedCount is int count)
        {
            using var seedStore = Rankings.SqliteRankingStore.Open(Rankings.RankingService.StorePath(options.DatabasePath));
            Rankings.RankingSeeder.Seed(seedStore, count, DateTimeOffset.UtcNow, seed: Environment.TickCount);
            Console.WriteLine($"Rankings: seeded {count} players");
        }
        using var loggerFactory = ServerConsole.CreateLogging();
        var logger = loggerFactory.CreateLogger("Halvorin.Server");
        using var stop = new CancellationTokenSource();
        using var stopSignals = ServerConsole.CancelOnStopSignals(stop);
        OnlineServices services;
        IHostBackend? backend = null;
        try
        {
            // Both starts share the stop token, so a stop signal can also cancel a start in
            // progress.
            if (startBackend is not null)
                backend = await startBackend(options, loggerFactory, stop.Token);
            services = await OnlineServices.StartAsync(options, loggerFactory, backend, stop.Token);
        }
        catch (Exception e) when (e is InvalidDataException or System.Net.Sockets.SocketException or IOException or InvalidOperationException)
        {
            // These exception types end the start with a logged reason and exit code 1;
            // StoreUnavailableException is among them as an InvalidOperationException. The backend
            // may already be running when the services fail, so it is disposed here.
            logger.LogCritical("Cannot start: {Reason}", e.Message);
            if (backend is not null)
                await backend.DisposeAsync();
            return 1;
        }
        logger.LogInformation("Serving; Ctrl+C stops");
        try
        {
            // The endless delay can end only through cancellation, so the exception caught below
            // is the normal way to shutdown.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        logger.LogInformation("Stopping");
        await services.DisposeAsync();
        if (backend is not null)
            await backend.DisposeAsync();
        logger.LogInformation("Stopped");
        return 0;
    }
}
