using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server;

/// <summary>What a server process started from a terminal shares: one-line console logs, and Ctrl+C or SIGTERM as a stop request.</summary>
internal static class ServerConsole
{
    public static ILoggerFactory CreateLogging() => LoggerFactory.Create(builder => builder
        .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
        .SetMinimumLevel(LogLevel.Information));

    /// <summary>Turns Ctrl+C and SIGTERM into <paramref name="stop"/> being cancelled; dispose to stop listening.</summary>
    public static IDisposable CancelOnStopSignals(CancellationTokenSource stop)
    {
        ConsoleCancelEventHandler onCtrlC = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCtrlC;
        var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        return new Listening(onCtrlC, sigterm);
    }

    private sealed class Listening(ConsoleCancelEventHandler onCtrlC, PosixSignalRegistration sigterm) : IDisposable
    {
        public void Dispose()
        {
            Console.CancelKeyPress -= onCtrlC;
            sigterm.Dispose();
        }
    }
}
