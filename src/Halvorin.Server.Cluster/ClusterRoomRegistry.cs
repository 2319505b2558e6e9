using System.Diagnostics.CodeAnalysis;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Rooms;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The rooms of one host on a cluster. The rooms themselves (members' connections, properties, objects) stay in
/// this process; the cluster's room grain for each name records which host holds it and who is in it, so a
/// second host neither opens a room of the same name nor loses track of who plays where.
/// <para>
/// Called under the room service's lock, which every duel of this host waits on: only a claim waits for its grain
/// (at most the grain timeout; a cluster that does not answer refuses the new room). Joins, leaves and releases go
/// out in order per room without holding the lock; one the cluster does not take is logged and kept only here.
/// </para>
/// </summary>
internal sealed class ClusterRoomRegistry : IRoomRegistry
{
    public const string NoAnswer = "the cluster did not answer";

    private readonly InMemoryRoomRegistry local = new();
    private readonly IGrainFactory grains;
    private readonly RoomCalls calls;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;
    private readonly CancellationTokenSource stopBeating = new();
    private readonly Task beating;

    public ClusterRoomRegistry(IGrainFactory grains, RoomCalls calls, string host, ILogger logger, TimeSpan timeout,
        TimeProvider clock)
    {
        this.grains = grains;
        this.calls = calls;
        this.logger = logger;
        this.timeout = timeout;
        Host = host;
        beating = Beat(clock);
    }

    /// <summary>
    /// Renews this host's lease while it runs: when it dies, its rooms go to the next host that claims them
    /// once the lease has run out.
    /// </summary>
    private async Task Beat(TimeProvider clock)
    {
        await Task.Yield();
        using var timer = new PeriodicTimer(HostGrain.Interval, clock);
        try
        {
            do
            {
                try
                {
                    await grains.GetGrain<IHostGrain>(Host).Beat().WaitAsync(timeout, stopBeating.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (ClusterFailure.Is(e))
                {
                    logger.LogWarning("Cluster: the lease of {Host} was not renewed: {Reason}", Host, e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(stopBeating.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // Stopped: the rooms were released first.
        }
    }

    /// <summary>This host's room service address, as other hosts are told it.</summary>
    public string Host { get; }

    public int Count => local.Count;

    public IEnumerable<Room> Rooms => local.Rooms;

    public bool TryGet(string name, [NotNullWhen(true)] out Room? room) => local.TryGet(name, out room);

    public async Task<string?> ClaimAsync(string name)
    {
        try
        {
            // A release of this name still on its way must land first, or it would free the room being opened.
            if (calls.PendingFor(name) is { } earlier)
                await earlier.WaitAsync(timeout).ConfigureAwait(false);
            string? holder = await Grain(name).Claim(Host).WaitAsync(timeout).ConfigureAwait(false);
            return holder is null ? null : $"this room is hosted by another server ({holder})";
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
        calls.Tell(room.Name, "releasing", g => g.Release(Host));
    }

    public void Joined(Room room, RoomSession session)
    {
        string userId = session.UserId ?? "";
        calls.Tell(room.Name, "a join to", g => g.Joined(Host, userId));
    }

    public void Left(Room room, RoomSession session)
    {
        string userId = session.UserId ?? "";
        calls.Tell(room.Name, "a leave from", g => g.Left(Host, userId));
    }

    /// <summary>Frees every name this host holds once what is on its way has landed; the room service has stopped by then.</summary>
    public async Task ReleaseAllAsync()
    {
        foreach (var room in local.Rooms.ToList())
            Remove(room);
        await calls.WhenAllSentAsync().ConfigureAwait(false);
        await stopBeating.CancelAsync().ConfigureAwait(false);
        await beating.ConfigureAwait(false);
    }

    private IRoomGrain Grain(string name) => grains.GetGrain<IRoomGrain>(name);
}
