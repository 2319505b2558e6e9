using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The sign-in sessions behind the tickets, kept in each player's grain so a ticket issued through one host is
/// checked on another: ended, or replaced by a later sign-in's, it is refused there as it would be here.
/// </summary>
internal sealed class ClusterTicketSessions : ITicketSessions
{
    private readonly IGrainFactory grains;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;

    public ClusterTicketSessions(IGrainFactory grains, ILogger logger, TimeSpan timeout)
    {
        this.grains = grains;
        this.logger = logger;
        this.timeout = timeout;
    }

    public void Began(string userId, string session, long issuedTicks) =>
        _ = Tell(userId, "a ticket's session", g => g.TicketBegan(session, issuedTicks));

    public void Ended(string userId, string session) => _ = Tell(userId, "the end of a ticket's session", g => g.TicketEnded(session));

    public async Task<bool?> IsCurrentAsync(string userId, string session, long issuedTicks)
    {
        try
        {
            return await grains.GetGrain<IPlayerGrain>(userId).TicketIsCurrent(session, issuedTicks).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: checking a ticket of {User} failed: {Reason}", userId, e.Message);
            return null;
        }
    }

    private async Task Tell(string userId, string what, Func<IPlayerGrain, Task> call)
    {
        try
        {
            await call(grains.GetGrain<IPlayerGrain>(userId)).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: {What} of {User} not recorded: {Reason}", what, userId, e.Message);
        }
    }
}
