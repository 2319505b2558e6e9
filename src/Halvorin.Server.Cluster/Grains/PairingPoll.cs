namespace Halvorin.Server.Cluster.Grains;

/// <summary>The pairing queue's answer to one host's poll.</summary>
[GenerateSerializer, Immutable]
public sealed record PairingPoll(
    [property: Id(0)] PairingNews[] Pairs,
    [property: Id(1)] int[] Unknown);
