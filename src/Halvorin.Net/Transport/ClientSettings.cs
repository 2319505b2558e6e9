namespace Halvorin.Net.Transport;

/// <summary>How a client transport keeps its connections.</summary>
public sealed record ClientSettings(int DisconnectTimeoutMs = 5000, int PingIntervalMs = 1000);
