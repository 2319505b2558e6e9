using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Server.Players;

namespace Halvorin.Server.Rooms;

/// <summary>
/// The duel's authority in a room, as plain rules: who plays for which team, who may write which score, what a
/// final update must carry, and that a room's result counts once. The room service asks it before it applies a
/// message; nothing here sends, waits or locks.
/// </summary>
internal static class DuelAuthority
{
    /// <summary>
    /// The team a joining player plays for. In a room the matchmaking server named, the pair's user ids and the
    /// team flag it sent them decide, and nobody else gets in; elsewhere a player's own "isTeam1" counts unless
    /// the other member already holds that team.
    /// </summary>
    public static bool TryTeamFor(RoomSession session, Room room, out bool? team, out string? refusal)
    {
        team = null;
        refusal = null;
        bool? claimed = session.Properties.TryGet<bool>(DuelKeys.IsTeam1, out bool flag) ? flag : null;
        if (room.Assignment is { } assignment)
        {
            if (session.UserId == assignment.Team1UserId) team = true;
            else if (session.UserId == assignment.Team2UserId) team = false;
            else if (claimed is bool wanted && (wanted ? assignment.Team1UserId : assignment.Team2UserId) is null
                     && (wanted ? room.Team1UserId : room.Team2UserId) is null)
                team = wanted;
            else
            {
                refusal = "this room belongs to another match";
                return false;
            }
            if (claimed is bool own && own != team)
            {
                refusal = "the team flag does not match the match";
                return false;
            }
            return true;
        }
        if (claimed is bool requested && room.Members.Exists(m => m.Team == requested))
        {
            refusal = "that team is taken";
            return false;
        }
        team = claimed;
        return true;
    }

    /// <summary>Takes a change of the team flag, or says why not: a bool, and fixed once the player is in a room.</summary>
    public static string? ApplyTeamFlag(RoomSession session, PropertyTable changes)
    {
        if (!changes.TryGetValue(DuelKeys.IsTeam1, out var flag))
            return null;
        if (flag is not bool wanted)
            return "isTeam1 is a bool";
        if (session.Room is { } current && (session.Team is bool team ? team != wanted : current.Members.Exists(m => m != session && m.Team == wanted)))
            return "the team cannot change in the room";
        if (session.Room is not null)
            session.Team = wanted;
        return null;
    }

    /// <summary>
    /// Why a room update is refused, or null. A player writes its own team's score; the master may also repeat
    /// what the other player last wrote. A forwarded update is the final one: from the master, with both scores,
    /// each what its own player last wrote (<paramref name="final"/> is then true).
    /// </summary>
    public static string? ScoresRefusal(Room room, RoomSession session, PropertyTable changes, bool forward, out bool final)
    {
        bool isMaster = room.MasterActor == session.ActorNumber;
        final = false;
        foreach (var (key, value) in changes)
        {
            if (!DuelKeys.IsScoreKey(key))
                continue;
            bool keyTeam = DuelKeys.ScoreKeyTeam(key);
            int last = keyTeam ? room.Team1LastScore : room.Team2LastScore;
            bool own = session.Team == keyTeam;
            if (value is not int score || score < 0 || !(own || (isMaster && score == last)))
                return $"{key} is not this player's to write";
        }
        final = forward && changes.ContainsKey(DuelKeys.Team1Score) && changes.ContainsKey(DuelKeys.Team2Score);
        if (forward && (!final || !isMaster || (int)changes[DuelKeys.Team1Score] != OwnOrLast(room, session, true, changes)
                        || (int)changes[DuelKeys.Team2Score] != OwnOrLast(room, session, false, changes)))
        {
            final = false;
            return "the final scores come from the master and match what each player wrote";
        }
        return null;
    }

    /// <summary>
    /// Why a score write or the final update goes past how far the duel has come (<see cref="Room.Duel"/>): a score
    /// only rises and never past what the waves dealt so far give; the final scores only once the countdown is over.
    /// </summary>
    public static string? ProgressRefusal(Room room, PropertyTable changes, bool final, double now)
    {
        foreach (var (key, value) in changes)
        {
            if (!DuelKeys.IsScoreKey(key) || value is not int score)
                continue;
            bool keyTeam = DuelKeys.ScoreKeyTeam(key);
            int last = keyTeam ? room.Team1LastScore : room.Team2LastScore;
            if (room.Duel.Score(score, last, OpponentMultiplier(room, keyTeam)) is { } ceiling)
                return $"{key} {score}: {ceiling}";
        }
        return final && room.Duel.Final(now) is { } early ? "the final scores: " + early : null;
    }

    /// <summary>The multiplier the other team's player publishes, which scales the points of a team's kills (0: none).</summary>
    private static float OpponentMultiplier(Room room, bool team)
    {
        foreach (var member in room.Members)
            if (member.Team == !team && member.Properties.TryGet<float>(DuelKeys.Multiplier, out float multiplier))
                return multiplier;
        return 0;
    }

    /// <summary>Keeps the score each team's own player wrote, which the final update is checked against.</summary>
    public static void RecordScores(Room room, RoomSession session, PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (DuelKeys.IsScoreKey(key) && session.Team == DuelKeys.ScoreKeyTeam(key))
            {
                if (DuelKeys.ScoreKeyTeam(key)) room.Team1LastScore = (int)value;
                else room.Team2LastScore = (int)value;
            }
        }
    }

    /// <summary>The score a final update must carry for a team: what its own player last wrote.</summary>
    private static int OwnOrLast(Room room, RoomSession writerSession, bool team, PropertyTable changes)
    {
        // The master's own key in the same update counts as its own latest write.
        if (writerSession.Team == team)
            return (int)changes[team ? DuelKeys.Team1Score : DuelKeys.Team2Score];
        return team ? room.Team1LastScore : room.Team2LastScore;
    }

    /// <summary>True the first time a room's result comes in; a room is rated once.</summary>
    public static bool TakeResult(Room room)
    {
        if (room.ResultForwarded)
            return false;
        room.ResultForwarded = true;
        return true;
    }

    /// <summary>The duel to rate: a matched room of two different signed-in players; null for any other room.</summary>
    public static DuelOutcome? Outcome(Room room) =>
        room.Assignment is not null && room.Team1UserId is { } team1 && room.Team2UserId is { } team2 && team1 != team2
            ? new DuelOutcome(room.Name, team1, team2, room.Team1LastScore, room.Team2LastScore)
            : null;
}
