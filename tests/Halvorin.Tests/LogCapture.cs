using Halvorin.Engine;

namespace Halvorin.Tests;

/// <summary>Collects debug-log lines written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();

    public LogCapture()
    {
        Debug.ToConsole = false;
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
        lock (lines)
            lines.Add(line);
    }

    public void Dispose() => Debug.LineWritten -= OnLine;
}
