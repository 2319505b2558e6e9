using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Halvorin.Bench.Load;

/// <summary>
/// The runtime's allocation samples of this process (one event about every 100 KB allocated, naming the type that
/// crossed the mark), added up by type while <see cref="Recording"/>: what the bytes per message are made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new(StringComparer.Ordinal);

    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0 || amountAt < 0)
            return;
        string type = e.Payload[nameAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    /// <summary>The types that took the most, with their share of the sampled bytes.</summary>
    public IEnumerable<(string Type, long Bytes, double Share)> Top(int count)
    {
        long total = Math.Max(1, bytesByType.Values.Sum());
        return bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value, p.Value / (double)total));
    }
}
