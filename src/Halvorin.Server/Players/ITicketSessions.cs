namespace Halvorin.Server.Players;

/// <summary>
/// Where the sign-in sessions behind the tickets are known to every host of a cluster, so a ticket issued through
/// one host is checked on another. Told in the order a host sees its sessions; asked only for a session this host
/// does not know.
/// </summary>
public interface ITicketSessions
{
    /// <summary>A ticket of <paramref name="session"/> was issued at <paramref name="issuedTicks"/> (UTC ticks).</summary>
    void Began(string userId, string session, long issuedTicks);

    void Ended(string userId, string session);

    /// <summary>
    /// Whether the session is still the player's current one; null when the cluster did not answer (the ticket then
    /// pairs as unknown).
    /// </summary>
    Task<bool?> IsCurrentAsync(string userId, string session, long issuedTicks);
}
