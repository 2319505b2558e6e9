using Orleans.Placement;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// A room name's holder and members. Only the holding host changes the members, so a host that lost a race for
/// the name cannot write into another host's room. Placed on the silo that asks first, which is the claiming host.
/// </summary>
[PreferLocalPlacement]
public sealed class RoomGrain : Grain, IRoomGrain
{
    private readonly List<string> members = new();
    private string? holder;
    private AssignmentRecord? assignment;

    /// <summary>
    /// A holder whose lease ran out (it died without releasing) loses the room to the claimer, with its members
    /// and pair: nobody can be in a room on a host that is gone.
    /// </summary>
    public async Task<string?> Claim(string host)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        if (holder is not null && holder != host && !await GrainFactory.GetGrain<IHostGrain>(holder).Alive())
        {
            holder = null;
            members.Clear();
        }
        if (holder is null || holder == host)
        {
            holder = host;
            return null;
        }
        return holder;
    }

    public Task Joined(string host, string userId)
    {
        if (host == holder && !members.Contains(userId))
            members.Add(userId);
        return Task.CompletedTask;
    }

    public Task Left(string host, string userId)
    {
        if (host == holder)
            members.Remove(userId);
        return Task.CompletedTask;
    }

    public Task Release(string host)
    {
        if (host == holder)
        {
            holder = null;
            members.Clear();
            assignment = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task<RoomClaim> Get() => Task.FromResult(new RoomClaim(holder, members.ToArray()));

    public Task Assign(AssignmentRecord named)
    {
        ArgumentNullException.ThrowIfNull(named);
        assignment = named;
        return Task.CompletedTask;
    }

    public Task<AssignmentRecord?> Assignment()
    {
        if (assignment is not null && assignment.ExpiresUtc <= DateTime.UtcNow)
            assignment = null;
        return Task.FromResult(assignment);
    }
}
