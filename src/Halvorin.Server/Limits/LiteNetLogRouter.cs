using System.Globalization;
using LiteNetLib;

namespace Halvorin.Server.Limits;

/// <summary>
/// LiteNetLib writes its own log lines (one "[NM] DataReceived: bad!" per garbage datagram) to the console unless
/// given a logger, and its logger is one for the whole process. This one hands each line to the summary of the
/// server whose socket was reading when it was written (<see cref="DatagramWatch"/> marks the reading thread), and
/// lines from no server's reading thread to the summary of the server started last.
/// </summary>
public static class LiteNetLogRouter
{
    [ThreadStatic]
    private static DatagramWatch? reading;

    private static int installed;
    private static volatile TrafficSummary? fallback;

    /// <summary>Takes over LiteNetLib's log for the process (once; later calls do nothing).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
            NetDebug.Logger = new Router();
    }

    /// <summary>Lines no reading thread claims go to <paramref name="summary"/> until another server starts.</summary>
    public static void UseForUnclaimed(TrafficSummary summary) => fallback = summary;

    public static void StopUsing(TrafficSummary summary) => Interlocked.CompareExchange(ref fallback, null, summary);

    internal static void MarkReading(DatagramWatch watch) => reading = watch;

    private sealed class Router : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
            if (reading is { } watch)
                watch.Line(text);
            else if (fallback is { } summary)
                summary.Note("noted", "network library lines", null, text);
        }
    }
}
