/*
 * Keeps one process's rooms in a dictionary by exact, case-sensitive name, from Create until
 * Remove.
 */
using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Rooms;

internal sealed class InMemoryRoomRegistry : IRoomRegistry
{
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Only counts up, so a request carrying a removed room's id does not match a new room of the
    /// same name.
    /// </summary>
    private int nextId = 1;

    public int Count => rooms.Count;

    public IEnumerable<Room> Rooms => rooms.Values;

    public bool TryGet(string name, [NotNullWhen(true)] out Room? room) => rooms.TryGetValue(name, out room);

    public Room Create(string name, RoomOptions options, MatchAssignment? assignment)
    {
        var room = new Room(nextId++, name, options, assignment);
        // Throws if the name is taken, so callers check TryGet first.
        rooms.Add(name, room);
        return room;
    }

    public void Remove(Room room)
    {
        room.Closed = true;
        rooms.Remove(room.Name);
    }
}
