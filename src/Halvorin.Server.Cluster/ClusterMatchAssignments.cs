using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The pairs the matchmaking servers named, kept in each room's grain so whichever host opens the room admits only
/// that pair. This host's own pairs are also kept here, so its room service never waits for the grain to hear of
/// them; the matchmaking server's lock never waits on the cluster.
/// </summary>
internal sealed class ClusterMatchAssignments : IMatchAssignments
{
    private readonly MatchAssignments local = new();
    private readonly IGrainFactory grains;
    private readonly RoomCalls calls;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;

    public ClusterMatchAssignments(IGrainFactory grains, RoomCalls calls, ILogger logger, TimeSpan timeout)
    {
        this.grains = grains;
        this.calls = calls;
        this.logger = logger;
        this.timeout = timeout;
    }

    public void Add(MatchAssignment assignment)
    {
        ArgumentNullException.ThrowIfNull(assignment);
        local.Add(assignment);
        var record = AssignmentRecord.From(assignment);
        calls.Tell(assignment.RoomName, "the pair of", g => g.Assign(record));
    }

    /// <summary>
    /// The pair named for a room: this host's own at once, another host's read from the room's grain. When the
    /// cluster does not answer, the room opens without one (and that is logged), as a room nobody was paired into does.
    /// </summary>
    public async Task<MatchAssignment?> FindAsync(string roomName)
    {
        if (local.TryGet(roomName, out var assignment))
            return assignment;
        try
        {
            return (await grains.GetGrain<IRoomGrain>(roomName).Assignment().WaitAsync(timeout).ConfigureAwait(false))?.ToAssignment(roomName);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: reading the pair of room {Room} failed: {Reason}", roomName, e.Message);
            return null;
        }
    }

    public void RemoveExpired(DateTime nowUtc) => local.RemoveExpired(nowUtc);
}
