namespace Halvorin.Server.Cluster.Grains;

/// <summary>One rated room, keyed by room name: hosts forwarding the same result are heard one after the other.</summary>
public interface IDuelGrain : IGrainWithStringKey
{
    /// <summary>True when this call stored the ratings; false when the room was rated before or a player is unknown.</summary>
    Task<bool> Record(DuelRecord duel);
}
