namespace Halvorin.Server.Matchmaking;

/// <summary>The rooms the matchmaking server named, for the room service to know who belongs in which team.</summary>
public interface IMatchAssignments
{
    void Add(MatchAssignment assignment);

    /// <summary>The pair named for a room, or null; what the room service asks, off its lock.</summary>
    Task<MatchAssignment?> FindAsync(string roomName);

    /// <summary>Forgets assignments past their expiry.</summary>
    void RemoveExpired(DateTime nowUtc);
}
