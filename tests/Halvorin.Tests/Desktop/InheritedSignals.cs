using System.Runtime.InteropServices;

namespace Halvorin.Tests.Desktop;

/// <summary>
/// A test run started as a background job inherits Ctrl+C as ignored, and so would every game it starts:
/// the game could then never see the interrupt the test sends. A user's terminal does not ignore it.
/// </summary>
internal static partial class InheritedSignals
{
    private const int SigInt = 2;

    public static void LetChildrenHearInterrupts()
    {
        if (OperatingSystem.IsLinux() && IsIgnored(SigInt))
            _ = Signal(SigInt, IntPtr.Zero);
    }

    private static bool IsIgnored(int signal)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal))
                continue;
            ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int signal, IntPtr handler);
}
