namespace Halvorin.Server.Cluster.Grains;

/// <summary>A searching client of one host, as it travels to the pairing queue.</summary>
[GenerateSerializer, Immutable]
public sealed record PairingOffer(
    [property: Id(0)] int ClientId,
    [property: Id(1)] string? UserId,
    [property: Id(2)] double Rating,
    [property: Id(3)] double WaitedSeconds,
    [property: Id(4)] int Priority);
