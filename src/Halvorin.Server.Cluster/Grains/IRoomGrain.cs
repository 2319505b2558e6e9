namespace Halvorin.Server.Cluster.Grains;

/// <summary>One room name of the cluster: which host holds it, and who is in it there.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Null when <paramref name="host"/> now holds the room (or already did); otherwise the host that does.</summary>
    Task<string?> Claim(string host);

    Task Joined(string host, string userId);

    Task Left(string host, string userId);

    /// <summary>Frees the name when <paramref name="host"/> holds it.</summary>
    Task Release(string host);

    Task<RoomClaim> Get();
}
