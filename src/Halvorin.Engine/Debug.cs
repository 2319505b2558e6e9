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

    public static void Log(object? message)
    {
        string line = message?.ToString() ?? "null";
        lock (Gate)
        {
            if (ToConsole)
                Console.Out.WriteLine(line);
            file?.WriteLine(line);
            file?.Flush();
            Recent.Add(line);
            if (Recent.Count > 200)
                Recent.RemoveAt(0);
        }
        LineWritten?.Invoke(line);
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
                Console.Error.WriteLine($"Cannot write the log file {path}: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
