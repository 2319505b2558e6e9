/*
 * Turns the embedded services' log calls into single strings for one shared delegate; the category
 * name, event id and scopes are dropped.
 */
using Microsoft.Extensions.Logging;

namespace Halvorin.Desktop.Online;

/// <summary>Writes the embedded services' log lines into the game's debug log.</summary>
internal sealed class DebugLoggerProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new DebugLogger(log);

    /// <summary>
    /// Nothing to release: the delegate belongs to the caller.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class DebugLogger(Action<string> log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Checked here too, since a caller may log without asking IsEnabled first. An
            // exception adds its message only, without type or stack trace.
            if (IsEnabled(logLevel))
                log("Server: " + formatter(state, exception) + (exception is null ? "" : " " + exception.Message));
        }
    }
}
