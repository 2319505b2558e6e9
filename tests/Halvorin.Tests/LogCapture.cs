using Halvorin.Engine;

namespace Halvorin.Tests;

/// <summary>
/// Collects the debug-log lines its own test writes while it lives: from the code flow that made it, its awaits and
/// the threads and tasks started from there. Tests running beside it write into their own captures.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Scope = new();

    private readonly List<string> lines = new();
    private readonly LogCapture? outer = Scope.Value;

    public LogCapture()
    {
        Debug.ToConsole = false;
        Scope.Value = this;
        Debug.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    private void OnLine(string line)
    {
        if (Scope.Value != this)
            return;
        lock (lines)
            lines.Add(line);
    }

    public void Dispose()
    {
        Debug.LineWritten -= OnLine;
        if (Scope.Value == this)
            Scope.Value = outer;
    }
}
