using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The player store of a host on a cluster: each call goes to the player's grain, wherever it lives. The callers
/// (the room service's sign-in, the duel web hook) are synchronous and run off the silo's threads, so they wait.
/// </summary>
public sealed class ClusterPlayerStore : IPlayerStore
{
    public const string NoAnswer = "the player store did not answer";

    private readonly IGrainFactory grains;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;

    public ClusterPlayerStore(IGrainFactory grains, ILogger logger, TimeSpan timeout)
    {
        this.grains = grains;
        this.logger = logger;
        this.timeout = timeout;
    }

    /// <summary>
    /// A sign-in the cluster does not answer in time is refused and logged, so the client is not left waiting. The
    /// grain is told, so a secret it issues too late is handed to the client when it tries again.
    /// </summary>
    public SignInResult SignIn(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        var grain = grains.GetGrain<IPlayerGrain>(userId);
        var callId = Guid.NewGuid();
        try
        {
            return ClusterFailure.Wait(grain.SignIn(secret, name, callId), timeout).ToResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: sign-in of {User} failed: {Reason}", userId, e.Message);
            if (e is TimeoutException)
                _ = Task.Run(() => TellAbandoned(grain, userId, callId)); // a busy grain would hold this thread
            return SignInResult.Refused(NoAnswer);
        }
    }

    private async Task TellAbandoned(IPlayerGrain grain, string userId, Guid callId)
    {
        try
        {
            await grain.Abandoned(callId).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: player {User} was not told of an abandoned sign-in: {Reason}", userId, e.Message);
        }
    }

    /// <summary>False, and logged, when the cluster does not answer.</summary>
    public bool VerifySecret(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        try
        {
            return ClusterFailure.Wait(grains.GetGrain<IPlayerGrain>(userId).VerifySecret(secret), timeout);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: secret check of {User} failed: {Reason}", userId, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Throws when the cluster does not answer, after a log line: null would tell the caller the player does not
    /// exist.
    /// </summary>
    public PlayerRecord? Find(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        try
        {
            return ClusterFailure.Wait(grains.GetGrain<IPlayerGrain>(userId).Find(), timeout)?.ToRecord();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: reading player {User} failed: {Reason}", userId, e.Message);
            throw;
        }
    }

    /// <summary>
    /// Throws when the cluster does not answer, after a log line: the caller's work queue logs it too and nothing
    /// is counted here. The duel grain may still store it late; a room counts once either way.
    /// </summary>
    public bool RecordDuel(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var duel = new DuelRecord(outcome.RoomName, outcome.Team1UserId, outcome.Team2UserId, outcome.Team1Score,
            outcome.Team2Score, team1.Mu, team1.Sigma, team2.Mu, team2.Sigma);
        try
        {
            return ClusterFailure.Wait(grains.GetGrain<IDuelGrain>(outcome.RoomName).Record(duel), timeout);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: the result of room {Room} was not recorded: {Reason}", outcome.RoomName, e.Message);
            throw;
        }
    }

    /// <summary>The silo owns the SQLite store and closes it when it stops.</summary>
    public void Dispose()
    {
    }
}
