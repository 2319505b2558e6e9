using System.Diagnostics;

namespace Halvorin.Tests.Systems;

/// <summary>
/// One cluster server started as a real process from the test's own build, its output kept so a test waits for
/// the line that says it serves; killed with SIGKILL or stopped when the test ends.
/// </summary>
public sealed class ClusterProcess : IDisposable
{
    private readonly List<string> lines = new();
    private readonly Process process;
    private TaskCompletionSource? waiting;
    private string? awaited;

    /// <param name="environment">Variables set for the process besides this one's (a certificate's password).</param>
    public ClusterProcess(string name, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        Name = name;
        string server = Path.Combine(AppContext.BaseDirectory, "Halvorin.Server.Cluster.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(server);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Watchdog.AfterThisProcess($"kill -9 {process.Id} 2>/dev/null");
    }

    public string Name { get; }

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (lines)
                return string.Join('\n', lines);
        }
    }

    private void Heard(string? line)
    {
        if (line is null)
            return;
        lock (lines)
        {
            lines.Add(line);
            if (awaited is not null && line.Contains(awaited, StringComparison.Ordinal))
                waiting?.TrySetResult();
        }
    }

    /// <summary>Waits for a line holding <paramref name="text"/>; throws with the output when it does not come.</summary>
    public async Task WaitForLineAsync(string text, TimeSpan within)
    {
        Task wait;
        lock (lines)
        {
            if (lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                return;
            awaited = text;
            waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            wait = waiting.Task;
        }
        try
        {
            await wait.WaitAsync(within);
        }
        catch (TimeoutException)
        {
            throw new InvalidOperationException($"{Name} did not say \"{text}\" within {within.TotalSeconds} s:\n{Output}");
        }
    }

    /// <summary>The exit code once the process has ended by itself; throws with the output when it has not within the time.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            throw new InvalidOperationException($"{Name} did not end within {within.TotalSeconds} s:\n{Output}");
        }
        return process.ExitCode;
    }

    public void Kill()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
