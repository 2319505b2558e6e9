namespace Halvorin.Engine;

/// <summary>The one debug log: plain text lines, no levels. Sinks are the console and game.log once the host opens it.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static TextWriter? file;
    private static readonly List<string> Recent = new();

    /// <summary>Echo every line to standard output (the desktop does; tests keep quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Extra listeners (tests read the log through this).</summary>
    public static event Action<string>? LineWritten;

    public static void Log(object? message) => Write(message?.ToString() ?? "null", Console.Out, echo: ToConsole);

    /// <summary>A line the process ends on: to standard error (never only to a console nobody reads) and game.log.</summary>
    public static void LogExit(string message) => Write(message, Console.Error, echo: true);

    private static void Write(string line, TextWriter console, bool echo)
    {
        lock (Gate)
        {
            if (echo)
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
            try
            {
                file?.WriteLine(line);
                file?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk must not turn a log line into a crash.
                DropFile($"Cannot write the log file any more: {ex.Message}");
            }
            Recent.Add(line);
            if (Recent.Count > 200)
                Recent.RemoveAt(0);
        }
        LineWritten?.Invoke(line);
    }

    private static void DropFile(string why)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        file = null;
        try
        {
            Console.Error.WriteLine(why);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    public static void LogError(object? message) => Log(message);

    /// <summary>The last lines written, newest last.</summary>
    public static IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (Gate)
                return Recent.ToArray();
        }
    }

    /// <summary>Appends the log to <paramref name="path"/> from now on (game.log in the profile folder).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DropFile($"Cannot write the log file {path}: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            file = null;
        }
    }
}
