using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Rooms;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The rooms of one host on a cluster. The rooms themselves (members' connections, properties, objects) stay in
/// this process; the cluster's room grain for each name records which host holds it and who is in it, so a
/// second host neither opens a room of the same name nor loses track of who plays where. Called under the room
/// service's lock, so the grain calls wait. When the cluster does not answer, a new room is refused and a
/// membership change is logged and kept only here.
/// </summary>
internal sealed class ClusterRoomRegistry : IRoomRegistry
{
    private readonly InMemoryRoomRegistry local = new();
    public const string NoAnswer = "the cluster did not answer";

    private readonly IGrainFactory grains;
    private readonly ILogger logger;

    public ClusterRoomRegistry(IGrainFactory grains, string host, ILogger logger)
    {
        this.grains = grains;
        this.logger = logger;
        Host = host;
    }

    /// <summary>This host's room service address, as other hosts are told it.</summary>
    public string Host { get; }

    public int Count => local.Count;

    public IEnumerable<Room> Rooms => local.Rooms;

    public bool TryGet(string name, [NotNullWhen(true)] out Room? room) => local.TryGet(name, out room);

    public string? Claim(string name)
    {
        try
        {
            return Grain(name).Claim(Host).GetAwaiter().GetResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: claiming room {Room} failed: {Reason}", name, e.Message);
            return NoAnswer;
        }
    }

    public Room Create(string name, RoomOptions options, MatchAssignment? assignment) => local.Create(name, options, assignment);

    public void Remove(Room room)
    {
        local.Remove(room);
        Tell(room.Name, "releasing", g => g.Release(Host));
    }

    public void Joined(Room room, RoomSession session) =>
        Tell(room.Name, "a join to", g => g.Joined(Host, session.UserId ?? ""));

    public void Left(Room room, RoomSession session) =>
        Tell(room.Name, "a leave from", g => g.Left(Host, session.UserId ?? ""));

    private void Tell(string name, string what, Func<IRoomGrain, Task> call)
    {
        try
        {
            call(Grain(name)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: {What} room {Room} not recorded: {Reason}", what, name, e.Message);
        }
    }

    /// <summary>Frees every name this host holds; the room service has stopped by then.</summary>
    public async Task ReleaseAllAsync()
    {
        foreach (var room in local.Rooms.ToList())
        {
            local.Remove(room);
            await Grain(room.Name).Release(Host).ConfigureAwait(false);
        }
    }

    private IRoomGrain Grain(string name) => grains.GetGrain<IRoomGrain>(name);
}
