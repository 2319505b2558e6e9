using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Limits;

/// <summary>
/// Counts refused and dropped traffic instead of logging each piece: the first of a kind in an interval is logged
/// in full (so the reason is seen), the rest are summed up once per interval, as in "dropped 31,208 bad datagrams
/// from 3 addresses in the last 10 s". A flood therefore costs the log one line per kind per interval. Thread-safe.
/// </summary>
public sealed class TrafficSummary
{
    /// <summary>Distinct addresses remembered per kind and interval; past it the count reads "at least".</summary>
    public const int MaxAddresses = 10_000;

    /// <summary>Kinds counted per interval; a further kind is folded into the last.</summary>
    public const int MaxKinds = 64;

    private readonly object gate = new();
    private readonly Dictionary<(string Verb, string What), Tally> tallies = new();
    private readonly ILogger logger;
    private readonly string prefix;
    private readonly TimeProvider clock;
    private readonly TimeSpan interval;
    private long intervalStart;
    private long total;

    public TrafficSummary(ILogger logger, string prefix, TimeSpan interval, TimeProvider? clock = null)
    {
        this.logger = logger;
        this.prefix = prefix;
        this.interval = interval;
        this.clock = clock ?? TimeProvider.System;
        intervalStart = this.clock.GetTimestamp();
    }

    /// <summary>Everything noted since the start.</summary>
    public long Total => Interlocked.Read(ref total);

    /// <summary>
    /// Notes one refused or dropped piece of traffic: <paramref name="verb"/> and <paramref name="what"/> name its
    /// kind ("dropped", "bad datagrams"), <paramref name="detail"/> is logged with the first of the interval.
    /// </summary>
    public void Note(string verb, string what, IPAddress? address, string detail)
    {
        Interlocked.Increment(ref total);
        bool first;
        lock (gate)
        {
            var key = (verb, what);
            if (!tallies.TryGetValue(key, out var tally))
            {
                if (tallies.Count >= MaxKinds)
                    key = tallies.Keys.Last();
                else
                    tallies[key] = new Tally();
                tally = tallies[key];
            }
            tally.Count++;
            if (address is not null && tally.Addresses.Count < MaxAddresses)
                tally.Addresses.Add(address);
            first = tally.Count == 1;
        }
        if (first)
            logger.LogWarning("{Prefix}: {Verb} {What}: {Detail} (more of these are summed up every {Seconds} s)", prefix, verb, what, detail,
                interval.TotalSeconds);
    }

    /// <summary>Writes the summary lines when the interval is over; the owner calls it from its housekeeping.</summary>
    public void Flush()
    {
        List<string>? lines = null;
        lock (gate)
        {
            long now = clock.GetTimestamp();
            var elapsed = clock.GetElapsedTime(intervalStart, now);
            if (elapsed < interval)
                return;
            intervalStart = now;
            foreach (var ((verb, what), tally) in tallies)
            {
                // The first one was logged on its own.
                if (tally.Count > 1)
                {
                    string addresses = tally.Addresses.Count >= MaxAddresses ? $"at least {MaxAddresses:N0}" : tally.Addresses.Count.ToString("N0", CultureInfo.InvariantCulture);
                    (lines ??= new()).Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:N0} {2} from {3} address{4} in the last {5:0} s",
                        verb, tally.Count, what, addresses, tally.Addresses.Count == 1 ? "" : "es", elapsed.TotalSeconds));
                }
            }
            tallies.Clear();
        }
        if (lines is null)
            return;
        foreach (string line in lines)
            logger.LogWarning("{Prefix}: {Summary}", prefix, line);
    }

    private sealed class Tally
    {
        public long Count;
        public HashSet<IPAddress> Addresses { get; } = new();
    }
}
