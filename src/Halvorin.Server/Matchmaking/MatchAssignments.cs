/*
 * Holds room assignments in this process's memory by exact, case-sensitive room name; lookups
 * don't check expiry, so an entry is found until RemoveExpired drops it.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Server.Matchmaking;

public sealed class MatchAssignments : IMatchAssignments
{
    private readonly ConcurrentDictionary<string, MatchAssignment> byRoom = new(StringComparer.Ordinal);

    /// <summary>
    /// A later assignment for the same room replaces the earlier one.
    /// </summary>
    public void Add(MatchAssignment assignment) => byRoom[assignment.RoomName] = assignment;

    public bool TryGet(string roomName, [NotNullWhen(true)] out MatchAssignment? assignment) =>
        byRoom.TryGetValue(roomName, out assignment);

    public Task<MatchAssignment?> FindAsync(string roomName) => Task.FromResult(byRoom.GetValueOrDefault(roomName));

    public void RemoveExpired(DateTime nowUtc)
    {
        // ConcurrentDictionary permits removal while being enumerated; an entry expiring exactly
        // at nowUtc goes too.
        foreach (var (name, assignment) in byRoom)
            if (assignment.ExpiresUtc <= nowUtc)
                byRoom.TryRemove(name, out _);
    }
}
