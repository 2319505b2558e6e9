using System.Globalization;

namespace Halvorin.Engine;

/// <summary>
/// One world's log: its file (game.log in the profile folder), its recent lines and its listeners. In the file each
/// line carries its UTC time; the file is kept under <see cref="MaxFileBytes"/> by moving it aside to one older copy
/// (game.1.log), so a long session or a loop of log lines never fills the disk.
/// </summary>
public sealed class GameLog
{
    /// <summary>How large game.log grows before it is moved aside.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<string> recent = new();
    private TextWriter? file;
    private string? path;
    private long fileBytes;

    /// <summary>The time stamp a file line starts with.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture);

    /// <summary>Where the older copy of <paramref name="logPath"/> goes: game.log → game.1.log.</summary>
    public static string RotatedPath(string logPath) =>
        Path.Combine(Path.GetDirectoryName(logPath) ?? "", Path.GetFileNameWithoutExtension(logPath) + ".1" + Path.GetExtension(logPath));

    /// <summary>Every line written to this log.</summary>
    public event Action<string>? LineWritten;

    /// <summary>False keeps this log's lines off the console (a server's replays write only into their own log).</summary>
    public bool Echo { get; set; } = true;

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
                if (file != null)
                {
                    string stamped = Stamp(DateTime.UtcNow) + line;
                    file.WriteLine(stamped);
                    file.Flush();
                    fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                    if (fileBytes >= MaxFileBytes)
                        Rotate();
                }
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

    /// <summary>Appends the log to <paramref name="path"/> from now on (moved aside first when it is full).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            this.path = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
                    File.Move(path, RotatedPath(path), overwrite: true);
                Append(path);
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

    private void Append(string logPath)
    {
        var stream = new FileStream(logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream);
    }

    /// <summary>The full file becomes the one older copy (the copy before it goes) and a fresh one begins.</summary>
    private void Rotate()
    {
        file?.Dispose();
        file = null;
        File.Move(path!, RotatedPath(path!), overwrite: true);
        Append(path!);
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
