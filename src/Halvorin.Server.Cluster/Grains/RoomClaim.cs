namespace Halvorin.Server.Cluster.Grains;

/// <summary>Which host holds a room name, and the user ids in that room; <see cref="Host"/> null when free.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomClaim([property: Id(0)] string? Host, [property: Id(1)] string[] Members);
