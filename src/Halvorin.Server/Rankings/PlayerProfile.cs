namespace Halvorin.Server.Rankings;

/// <summary>What the lists show of a player besides the value: refreshed by each signed upload.</summary>
public sealed record PlayerProfile(string PlayerId, string Name, string Loadout, int Mastery, int Rating);
