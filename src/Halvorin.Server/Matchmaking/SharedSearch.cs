namespace Halvorin.Server.Matchmaking;

/// <summary>
/// A searching client as a host offers it to the shared queue: the rating it pairs on and how long it has waited.
/// <see cref="ClientId"/> is the host's own name for this search (the matchmaking server gives each search a new one).
/// </summary>
public sealed record SharedSearch(int ClientId, string? UserId, double Rating, double WaitedSeconds, int Priority);
