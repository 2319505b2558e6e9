namespace Halvorin.Engine;

/// <summary>
/// The debug log: plain text lines, no levels. A line goes to the current world's log (its game.log) and, when
/// <see cref="ToConsole"/> is on, to standard output; a line from a thread with no world goes to the console only.
/// </summary>
public static class Debug
{
    private static readonly object ConsoleGate = new();

    // The log of the world whose code started this flow: a task or thread it started (painting, music, the online
    // services) has no world of its own, and its lines still belong in that game's log.
    private static readonly AsyncLocal<GameLog?> FlowLog = new();

    /// <summary>Echo every line to standard output (the desktop does; tests keep quiet). The console is the process's.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line of every world in the process (tests read the log through this, by thread).</summary>
    public static event Action<string>? LineWritten;

    public static void Log(object? message) => Write(CurrentLog, message?.ToString() ?? "null", Console.Out, echo: ToConsole);

    /// <summary>A line the process ends on: to standard error (never only to a console nobody reads) and game.log.</summary>
    public static void LogExit(string message) => Write(CurrentLog, message, Console.Error, echo: true);

    /// <summary>The same for a start that ends before any world exists, into a log opened for it.</summary>
    public static void LogExit(GameLog log, string message) => Write(log, message, Console.Error, echo: true);

    public static void LogError(object? message) => Log(message);

    /// <summary>A line for <paramref name="world"/>'s log from any thread (a platform notification's own thread).</summary>
    public static void LogTo(GameWorld world, object? message) => Write(world.Context.Log, message?.ToString() ?? "null", Console.Out, echo: ToConsole);

    /// <summary>Logs an exception the game carries on from, with what failed; the world's log reports it to listeners.</summary>
    public static void LogException(string what, Exception ex)
    {
        Log($"{what}: {ex}");
        CurrentLog?.RaiseException(what, ex);
    }

    /// <summary>
    /// Logs an exception into <paramref name="world"/>'s log from any thread (a network client's handler), so its
    /// listeners (a test) hear of it as of one in the frame.
    /// </summary>
    public static void LogExceptionTo(GameWorld world, string what, Exception ex)
    {
        Write(world.Context.Log, $"{what}: {ex}", Console.Out, echo: ToConsole);
        world.Context.Log.RaiseException(what, ex);
    }

    private static GameLog? CurrentLog => GameWorld.Current?.Context.Log ?? FlowLog.Value;

    /// <summary>The log work started from here falls back on (see <see cref="FlowInto"/>).</summary>
    internal static GameLog? FlowingLog => FlowLog.Value;

    /// <summary>Puts back the flow's log a <see cref="WorldScope"/> found; null leaves none.</summary>
    internal static void RestoreFlow(GameLog? log)
    {
        if (FlowLog.Value != log)
            FlowLog.Value = log;
    }

    /// <summary>Work started from here on logs into <paramref name="log"/> when its thread has no world.</summary>
    internal static void FlowInto(GameLog log)
    {
        if (FlowLog.Value != log)
            FlowLog.Value = log;
    }

    private static void Write(GameLog? log, string line, TextWriter console, bool echo)
    {
        if (echo && (log?.Echo ?? true))
        {
            lock (ConsoleGate)
            {
                try
                {
                    console.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A closed or broken standard output: the log file still has every line.
                    ToConsole = false;
                }
            }
        }
        log?.Write(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>The current world's last lines, newest last.</summary>
    public static IReadOnlyList<string> RecentLines => GameWorld.Current?.Context.Log.RecentLines ?? Array.Empty<string>();

    /// <summary>Appends the current world's log to <paramref name="path"/> from now on.</summary>
    public static void OpenFile(string path) => GameWorld.Running.Context.Log.OpenFile(path);

    public static void CloseFile() => GameWorld.Current?.Context.Log.CloseFile();
}
