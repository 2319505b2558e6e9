namespace Halvorin.Server.Cluster.Grains;

/// <summary>One player of the cluster, keyed by user id: every host's sign-ins for that id pass through it in turn.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <param name="callId">Names this call for <see cref="Abandoned"/>.</param>
    Task<SignInReply> SignIn(string? secret, string name, Guid callId);

    /// <summary>
    /// The player's room session is now at <paramref name="host"/>; the host that held it before is told. Returns
    /// this session's stamp: later sessions get larger ones.
    /// </summary>
    Task<long> SessionBegan(HostRef host);

    /// <summary>
    /// The caller stopped waiting for sign-in <paramref name="callId"/>. A secret that call issues (or issued) is
    /// kept for the id's next sign-in without one, since the client never received it.
    /// </summary>
    Task Abandoned(Guid callId);

    Task<bool> VerifySecret(string secret);

    Task<PlayerSnapshot?> Find();

    /// <summary>Drops what the grain holds, after the store changed under it (a duel was recorded).</summary>
    Task Forget();
}
