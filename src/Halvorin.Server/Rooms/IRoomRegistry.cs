using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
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
}
