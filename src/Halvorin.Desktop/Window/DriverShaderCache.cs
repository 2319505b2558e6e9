using System.Runtime.InteropServices;
using Halvorin.Desktop.Platform;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Mesa's GL drivers keep compiled shaders in a cache of mapped files; on a full disk a write into such a file ends
/// the process with SIGBUS. Before the window's GL context is made, the cache goes into a folder of ours that takes
/// a write now, or is turned off when there is none. What the user set already is left alone.
/// </summary>
public static class DriverShaderCache
{
    public const string DirVariable = "MESA_SHADER_CACHE_DIR";
    public const string DisableVariable = "MESA_SHADER_CACHE_DISABLE";
    public const string FolderName = "mesa-shaders";

    /// <summary>Sets the variables for this process (Linux only: elsewhere the drivers keep their own caches).</summary>
    public static string? ConfigureProcess()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        return Configure(Environment.GetEnvironmentVariable, SetForNativeCode, ProfileFolder.Cache());
    }

    /// <summary>What was done, for the log; null when the user's own setting stands.</summary>
    public static string? Configure(Func<string, string?> get, Action<string, string> set, string cacheRoot)
    {
        if (!string.IsNullOrEmpty(get(DirVariable)) || !string.IsNullOrEmpty(get(DisableVariable)))
            return null;
        string folder = Path.Combine(cacheRoot, FolderName);
        if (ProfileFolder.WriteProblem(folder) is { } problem)
        {
            set(DisableVariable, "true");
            return $"Display: the driver's shader cache is off ({folder} takes no writes: {problem})";
        }
        set(DirVariable, folder);
        return "Display: the driver's shader cache is in " + folder;
    }

    // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change on Unix.
    private static void SetForNativeCode(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0)
            Console.Error.WriteLine($"Halvorin: could not set {name} for the display driver (error {Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int setenv(string name, string value, int overwrite);
}
