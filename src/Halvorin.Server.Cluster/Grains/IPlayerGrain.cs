namespace Halvorin.Server.Cluster.Grains;

/// <summary>One player of the cluster, keyed by user id: every host's sign-ins for that id pass through it in turn.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <param name="callId">Names this call for <see cref="Abandoned"/>.</param>
    Task<SignInReply> SignIn(string? secret, string name, Guid callId);

    /// <summary>
    /// A room session began at <paramref name="host"/> after the sign-in stamped <paramref name="stamp"/>. The
    /// host of the other session, whichever of the two signed in first, is told to close it.
    /// </summary>
    Task SessionBegan(HostRef host, long stamp);

    /// <summary>
    /// The caller stopped waiting for sign-in <paramref name="callId"/>. A secret that call issues (or issued) is
    /// kept for the id's next sign-in without one, since the client never received it.
    /// </summary>
    Task Abandoned(Guid callId);

    Task<bool> VerifySecret(string secret);

    Task<PlayerSnapshot?> Find();

    /// <summary>A host issued a ticket of sign-in session <paramref name="session"/> at <paramref name="issuedTicks"/>.</summary>
    Task TicketBegan(string session, long issuedTicks);

    Task TicketEnded(string session);

    /// <summary>
    /// Whether a ticket of <paramref name="session"/> is still good: not ended, and no later session's ticket
    /// issued. A grain that knows of no ticket (its silo was lost) takes the signed ticket at its word.
    /// </summary>
    Task<bool> TicketIsCurrent(string session, long issuedTicks);

    /// <summary>Drops what the grain holds, after the store changed under it (a duel was recorded).</summary>
    Task Forget();
}
