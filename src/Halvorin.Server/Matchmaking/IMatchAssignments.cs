using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Server.Matchmaking;

/// <summary>The rooms the matchmaking server named, for the room service to know who belongs in which team.</summary>
public interface IMatchAssignments
{
    void Add(MatchAssignment assignment);

    bool TryGet(string roomName, [NotNullWhen(true)] out MatchAssignment? assignment);

    /// <summary>Forgets assignments past their expiry.</summary>
    void RemoveExpired(DateTime nowUtc);
}
