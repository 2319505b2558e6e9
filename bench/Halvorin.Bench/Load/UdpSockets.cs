using System.Globalization;

namespace Halvorin.Bench.Load;

/// <summary>
/// What the kernel says of UDP sockets (Linux, /proc/net/udp): the datagrams each dropped because its receive
/// queue was full. Zero where there is no /proc.
/// </summary>
internal static class UdpSockets
{
    /// <summary>Drops of each socket bound to <paramref name="port"/> (every socket sharing a server's port), by inode.</summary>
    public static Dictionary<long, long> DropsOnPort(int port) => Read((localPort, _) => localPort == port);

    /// <summary>
    /// The drops between two readings, over the sockets in both: the table is read in pieces while thousands of
    /// client sockets come and go, so a line may be missed in one reading.
    /// </summary>
    public static long Between(Dictionary<long, long> before, Dictionary<long, long> after) =>
        after.Sum(a => before.TryGetValue(a.Key, out long b) ? Math.Max(0, a.Value - b) : 0);

    /// <summary>The kernel's count of datagrams dropped for a full receive queue, on the whole machine.</summary>
    public static long ReceiveBufferErrors()
    {
        try
        {
            var lines = File.ReadLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
            if (lines.Length < 2)
                return 0;
            int at = Array.IndexOf(lines[0].Split(' '), "RcvbufErrors");
            return at < 0 ? 0 : long.Parse(lines[1].Split(' ')[at], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }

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
        return Read((_, inode) => inodes.Contains(inode)).Values.Sum();
    }

    private static Dictionary<long, long> Read(Func<int, long, bool> counts)
    {
        var drops = new Dictionary<long, long>();
        try
        {
            foreach (string line in File.ReadLines("/proc/net/udp").Skip(1))
            {
                // sl local rem st tx:rx tr:tm retrnsmt uid timeout inode ref pointer drops
                string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 13)
                    continue;
                int port = int.Parse(f[1].AsSpan(f[1].IndexOf(':') + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                long inode = long.Parse(f[9], CultureInfo.InvariantCulture);
                if (counts(port, inode))
                    drops[inode] = long.Parse(f[12], CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return drops;
    }
}
