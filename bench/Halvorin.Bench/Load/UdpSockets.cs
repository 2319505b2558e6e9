using System.Globalization;

namespace Halvorin.Bench.Load;

/// <summary>
/// What the kernel says of UDP sockets (Linux, /proc/net/udp): the datagrams each dropped because its receive
/// queue was full. Zero where there is no /proc.
/// </summary>
internal static class UdpSockets
{
    /// <summary>Drops of the sockets bound to <paramref name="port"/> (every socket sharing a server's port).</summary>
    public static long DropsOnPort(int port) => Sum((localPort, _) => localPort == port);

    /// <summary>Drops of the sockets this process holds open.</summary>
    public static long DropsOfThisProcess()
    {
        var inodes = new HashSet<long>();
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                // A socket's link reads "socket:[INODE]".
                string? target = new FileInfo(fd).LinkTarget;
                if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal)
                    && long.TryParse(target.AsSpan(8, target.Length - 9), NumberStyles.None, CultureInfo.InvariantCulture, out long inode))
                    inodes.Add(inode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return Sum((_, inode) => inodes.Contains(inode));
    }

    private static long Sum(Func<int, long, bool> counts)
    {
        long drops = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/net/udp").Skip(1))
            {
                // sl local rem st tx:rx tr:tm retrnsmt uid timeout inode ref pointer drops
                string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 13)
                    continue;
                int port = int.Parse(f[1].AsSpan(f[1].IndexOf(':') + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (counts(port, long.Parse(f[9], CultureInfo.InvariantCulture)))
                    drops += long.Parse(f[12], CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return drops;
    }
}
