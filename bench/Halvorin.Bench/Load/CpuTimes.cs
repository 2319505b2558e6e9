using System.Globalization;

namespace Halvorin.Bench.Load;

/// <summary>CPU seconds from /proc (Linux): of a process, of its threads by name, of the calling thread; 0 elsewhere.</summary>
internal static class CpuTimes
{
    public static double OfProcess(int pid) => Read($"/proc/{pid}/stat");

    public static double OfThisThread() => Read("/proc/thread-self/stat");

    /// <summary>The threads of <paramref name="pid"/> whose name starts with <paramref name="prefix"/> (the kernel keeps 15 characters).</summary>
    public static double OfThreads(int pid, string prefix)
    {
        double total = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith(prefix, StringComparison.Ordinal))
                        total += Read(Path.Combine(task, "stat"));
                }
                catch (IOException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return total;
    }

    private static double Read(string statPath)
    {
        try
        {
            string stat = File.ReadAllText(statPath);
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }
}
