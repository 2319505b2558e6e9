namespace Halvorin.Engine;

/// <summary>One world's log: its file (game.log in the profile folder), its recent lines and its listeners.</summary>
public sealed class GameLog
{
    private readonly object gate = new();
    private readonly List<string> recent = new();
    private TextWriter? file;

    /// <summary>Every line written to this log.</summary>
    public event Action<string>? LineWritten;

    /// <summary>An exception the game caught, logged and carried on from (tests fail on these).</summary>
    public event Action<string, Exception>? ExceptionLogged;

    /// <summary>The last lines written, newest last.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (gate)
                return recent.ToArray();
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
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
            recent.Add(line);
            if (recent.Count > 200)
                recent.RemoveAt(0);
        }
        LineWritten?.Invoke(line);
    }

    internal void RaiseException(string what, Exception ex) => ExceptionLogged?.Invoke(what, ex);

    /// <summary>Appends the log to <paramref name="path"/> from now on.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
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

    public void CloseFile()
    {
        lock (gate)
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

    private void DropFile(string why)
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
}
