using System.Diagnostics;

namespace Halvorin.Tests.Systems;

/// <summary>
/// Cleans up after a server a test run started once the run's process is gone, however it ended: the test host
/// may be ended before its exit handlers finish, and a server left running would hold its port and memory.
/// </summary>
internal static class Watchdog
{
    /// <summary>Runs the shell <paramref name="cleanup"/> when this process has ended.</summary>
    public static void AfterThisProcess(string cleanup)
    {
        int pid = Environment.ProcessId;
        var start = new ProcessStartInfo("setsid")
        {
            ArgumentList = { "sh", "-c", $"while kill -0 {pid} 2>/dev/null; do sleep 1; done; {cleanup}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        Process.Start(start)?.Dispose();
    }
}
