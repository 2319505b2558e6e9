using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Halvorin.Server.Players;

namespace Halvorin.Server.Monitoring;

/// <summary>
/// The figures of one host that the operator's page shows and /metrics exports. The services call the few Count
/// and Record hooks; what they hold anyway (players signed in, searching, rooms) they hand over as readings. Safe
/// from any thread. Reason labels are short fixed words, never a client's text, so their number stays small.
/// </summary>
public sealed class ServerMetrics : IDuelResultSink, IDisposable
{
    public const string BaseMeterName = "Halvorin.Server";

    /// <summary>At most this many different reasons are kept per kind; more fold into "other".</summary>
    public const int MaxReasons = 64;

    private static int instances;

    private readonly TimeProvider clock;
    private readonly Meter meter;
    private readonly Counter<long> signIns;
    private readonly Counter<long> refusals;
    private readonly Counter<long> drops;
    private readonly Counter<long> duelsFinished;
    private readonly Histogram<double> relaySeconds;
    private readonly ConcurrentDictionary<string, long> refusalCounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> dropCounts = new(StringComparer.Ordinal);
    private readonly SlidingCount signInsPerSecond;
    private readonly SlidingCount duelsPerHour;
    private readonly RelayTimes relay;

    public ServerMetrics(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        signInsPerSecond = new SlidingCount(this.clock, TimeSpan.FromSeconds(1), 10);
        duelsPerHour = new SlidingCount(this.clock, TimeSpan.FromMinutes(1), 60);
        relay = new RelayTimes(this.clock);
        // Every meter of a name is exported by every provider listening for it: a second host in one process (tests)
        // gets a name of its own, so each /metrics shows only its own host.
        int n = Interlocked.Increment(ref instances);
        MeterName = n == 1 ? BaseMeterName : $"{BaseMeterName}.{n}";
        meter = new Meter(MeterName);
        signIns = meter.CreateCounter<long>("halvorin.sign_ins", "{sign-in}", "Players signed in to the room service");
        refusals = meter.CreateCounter<long>("halvorin.refusals", "{message}", "Requests refused, by reason");
        drops = meter.CreateCounter<long>("halvorin.dropped_messages", "{message}", "Messages dropped unread, by reason");
        duelsFinished = meter.CreateCounter<long>("halvorin.duels_finished", "{duel}", "Duels rated at their end");
        // A relay takes microseconds: the default boundaries (made for request times) would put every one in the first.
        relaySeconds = meter.CreateHistogram("halvorin.relay.duration", "s", "Time the room service takes to pass a call on", tags: null,
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [1e-5, 2.5e-5, 5e-5, 1e-4, 2.5e-4, 5e-4, 1e-3, 2.5e-3, 5e-3, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
        meter.CreateObservableGauge("halvorin.players.signed_in", () => Read(SignedInPlayers), "{player}", "Players signed in to the room service");
        meter.CreateObservableGauge("halvorin.players.searching", () => Read(SearchingPlayers), "{player}", "Players waiting for an opponent");
        meter.CreateObservableGauge("halvorin.players.in_duels", () => Read(PlayersInDuels), "{player}", "Players in a duel's room");
        meter.CreateObservableGauge("halvorin.duels.running", () => Read(DuelsRunning), "{duel}", "Duel rooms with players in them");
        meter.CreateObservableGauge("halvorin.check", ReadChecks, null, "1 while a store, a service's sockets or the cluster answer, else 0");
    }

    /// <summary>The meter's name here (see the constructor), for the exporter to listen to.</summary>
    public string MeterName { get; }

    /// <summary>Readings the services hand over when they start; 0 until then.</summary>
    public Func<int>? SignedInPlayers { get; set; }

    public Func<int>? SearchingPlayers { get; set; }

    public Func<int>? PlayersInDuels { get; set; }

    public Func<int>? DuelsRunning { get; set; }

    /// <summary>The host's readiness checks, exported one gauge each.</summary>
    public HealthChecks? Checks { get; set; }

    public void CountSignIn()
    {
        signIns.Add(1);
        signInsPerSecond.Add();
    }

    /// <summary>A request turned down (a refused operation, a sign-in refused, a search turned away).</summary>
    public void CountRefusal(string reason)
    {
        reason = Keep(refusalCounts, reason);
        refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));
    }

    /// <summary>A message dropped unread (too large, malformed, a flood, before signing in).</summary>
    public void CountDrop(string reason)
    {
        reason = Keep(dropCounts, reason);
        drops.Add(1, new KeyValuePair<string, object?>("reason", reason));
    }

    /// <summary>How long one relayed call took from its arrival to being handed on.</summary>
    public void RecordRelay(TimeSpan taken)
    {
        relaySeconds.Record(taken.TotalSeconds);
        relay.Add(taken);
    }

    public Task DuelFinishedAsync(DuelOutcome outcome)
    {
        duelsFinished.Add(1);
        duelsPerHour.Add();
        return Task.CompletedTask;
    }

    public MetricsSnapshot Snapshot()
    {
        var (p50, p99, samples) = relay.Percentiles();
        return new MetricsSnapshot(
            Read(SignedInPlayers), Read(SearchingPlayers), Read(PlayersInDuels), Read(DuelsRunning),
            duelsPerHour.Total(), signInsPerSecond.Total() / 10.0, p50, p99, samples,
            Sorted(refusalCounts), Sorted(dropCounts));
    }

    public void Dispose() => meter.Dispose();

    private static int Read(Func<int>? reading)
    {
        try
        {
            return reading?.Invoke() ?? 0;
        }
        catch (ObjectDisposedException)
        {
            return 0;
        }
    }

    private IEnumerable<Measurement<int>> ReadChecks() =>
        Checks?.Latest().Select(c => new Measurement<int>(c.Ok ? 1 : 0, new KeyValuePair<string, object?>("check", c.Name))) ?? [];

    private static string Keep(ConcurrentDictionary<string, long> counts, string reason)
    {
        if (!counts.ContainsKey(reason) && counts.Count >= MaxReasons)
            reason = "other";
        counts.AddOrUpdate(reason, 1, (_, n) => n + 1);
        return reason;
    }

    private static IReadOnlyList<(string Reason, long Count)> Sorted(ConcurrentDictionary<string, long> counts) =>
        counts.Select(kv => (kv.Key, kv.Value)).OrderByDescending(x => x.Value).ThenBy(x => x.Key, StringComparer.Ordinal).ToList();
}
