namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// One room name of the cluster: which host holds it, who is in it there, and the pair the matchmaking server
/// named for it.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Null when <paramref name="host"/> now holds the room (or already did); otherwise the host that does.</summary>
    Task<string?> Claim(string host);

    Task Joined(string host, string userId);

    Task Left(string host, string userId);

    /// <summary>Frees the name when <paramref name="host"/> holds it.</summary>
    Task Release(string host);

    Task<RoomClaim> Get();

    Task Assign(AssignmentRecord assignment);

    /// <summary>Null when no pair was named for this room or its assignment has expired.</summary>
    Task<AssignmentRecord?> Assignment();
}
