namespace Halvorin.Server.Monitoring;

/// <summary>The operator's page's figures at one moment.</summary>
public sealed record MetricsSnapshot(
    int SignedIn,
    int Searching,
    int InDuels,
    int DuelsRunning,
    long DuelsLastHour,
    double SignInsPerSecond,
    double RelayP50Ms,
    double RelayP99Ms,
    long RelaySamples,
    IReadOnlyList<(string Reason, long Count)> Refusals,
    IReadOnlyList<(string Reason, long Count)> Drops);
