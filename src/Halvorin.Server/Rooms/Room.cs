using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Server.Rooms;

/// <summary>One room of the room service. Touched only under the server's lock.</summary>
internal sealed class Room
{
    public Room(int id, string name, RoomOptions options, MatchAssignment? assignment)
    {
        Id = id;
        Name = name;
        Options = options;
        Assignment = assignment;
    }

    public int Id { get; }

    public string Name { get; }

    public RoomOptions Options { get; }

    /// <summary>Set when the matchmaking server named this room: then only its pair may join, in their teams.</summary>
    public MatchAssignment? Assignment { get; }

    public List<RoomSession> Members { get; } = new();

    public int MasterActor { get; set; }

    public int NextActor { get; set; } = 1;

    public PropertyTable Properties { get; } = new();

    public Dictionary<int, RoomObjectRecord> Objects { get; } = new();

    /// <summary>The score each team's own player last wrote.</summary>
    public int Team1LastScore { get; set; }

    public int Team2LastScore { get; set; }

    /// <summary>User ids that have been members, by team, for the result.</summary>
    public string? Team1UserId { get; set; }

    public string? Team2UserId { get; set; }

    public bool ResultForwarded { get; set; }

    /// <summary>Who may start, deal and end the duel, and how high its scores may go.</summary>
    public DuelProgress Duel { get; } = new();

    /// <summary>Each team's player's recording of its fight, the proof of its score.</summary>
    public RecordingInParts Team1Recording { get; } = new();

    public RecordingInParts Team2Recording { get; } = new();

    /// <summary>Who made the room, for the cap on rooms per player.</summary>
    public string? CreatorUserId { get; set; }

    /// <summary>When the room became empty (stopwatch ticks); 0 while someone is in it.</summary>
    public long EmptySinceTicks { get; set; }

    public bool Closed { get; set; }

    public RoomSession? Member(int actor) => Members.Find(m => m.ActorNumber == actor);
}
