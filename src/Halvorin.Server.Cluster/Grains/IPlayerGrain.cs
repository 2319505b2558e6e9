namespace Halvorin.Server.Cluster.Grains;

/// <summary>One player of the cluster, keyed by user id: every host's sign-ins for that id pass through it in turn.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    Task<SignInReply> SignIn(string? secret, string name);

    Task<bool> VerifySecret(string secret);

    Task<PlayerSnapshot?> Find();

    /// <summary>Drops what the grain holds, after the store changed under it (a duel was recorded).</summary>
    Task Forget();
}
