namespace Halvorin.Server.Cluster.Grains;

/// <summary>A host by its room service address, and where to reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record HostRef([property: Id(0)] string Address, [property: Id(1)] IHostObserver Observer);
