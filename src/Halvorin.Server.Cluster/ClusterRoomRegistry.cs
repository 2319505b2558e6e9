using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Rooms;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The rooms of one host on a cluster. The rooms themselves (members' connections, properties, objects) stay in
/// this process; the cluster's room grain for each name records which host holds it and who is in it, so a
/// second host neither opens a room of the same name nor loses track of who plays where. Called under the room
/// service's lock, so the grain calls wait.
/// </summary>
internal sealed class ClusterRoomRegistry : IRoomRegistry
{
    private readonly InMemoryRoomRegistry local = new();
    private readonly IGrainFactory grains;

    public ClusterRoomRegistry(IGrainFactory grains, string host)
    {
        this.grains = grains;
        Host = host;
    }

    /// <summary>This host's room service address, as other hosts are told it.</summary>
    public string Host { get; }

    public int Count => local.Count;

    public IEnumerable<Room> Rooms => local.Rooms;

    public bool TryGet(string name, [NotNullWhen(true)] out Room? room) => local.TryGet(name, out room);

    public string? Claim(string name) => Grain(name).Claim(Host).GetAwaiter().GetResult();

    public Room Create(string name, RoomOptions options, MatchAssignment? assignment) => local.Create(name, options, assignment);

    public void Remove(Room room)
    {
        local.Remove(room);
        Grain(room.Name).Release(Host).GetAwaiter().GetResult();
    }

    public void Joined(Room room, RoomSession session) =>
        Grain(room.Name).Joined(Host, session.UserId ?? "").GetAwaiter().GetResult();

    public void Left(Room room, RoomSession session) =>
        Grain(room.Name).Left(Host, session.UserId ?? "").GetAwaiter().GetResult();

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
