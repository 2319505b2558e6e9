using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Rooms;

/// <summary>The rooms of the room service by name.</summary>
internal interface IRoomRegistry
{
    int Count { get; }

    IEnumerable<Room> Rooms { get; }

    bool TryGet(string name, [NotNullWhen(true)] out Room? room);

    Room Create(string name, RoomOptions options, MatchAssignment? assignment);

    void Remove(Room room);

    /// <summary>
    /// Claims a free room name for this host before it is created here. Null when this host may host it; otherwise
    /// why not (another host holds it, or that cannot be known now), for the player's join refusal. A registry of
    /// one process has nobody to share names with. Called off the room service's lock.
    /// </summary>
    Task<string?> ClaimAsync(string name) => Task.FromResult<string?>(null);

    /// <summary>A player has joined a room of this host.</summary>
    void Joined(Room room, RoomSession session)
    {
    }

    /// <summary>A player has left a room of this host.</summary>
    void Left(Room room, RoomSession session)
    {
    }
}
