namespace Halvorin.Server.Cluster.Grains;

/// <summary>A host by a name no other host of the cluster has, and where to reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record HostRef([property: Id(0)] string Name, [property: Id(1)] IHostObserver Observer);
