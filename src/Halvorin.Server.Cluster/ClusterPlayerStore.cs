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

    public ClusterPlayerStore(IGrainFactory grains, ILogger logger)
    {
        this.grains = grains;
        this.logger = logger;
    }

    /// <summary>A sign-in the cluster does not answer is refused and logged, so the client is not left waiting.</summary>
    public SignInResult SignIn(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            return grains.GetGrain<IPlayerGrain>(userId).SignIn(secret, name).GetAwaiter().GetResult().ToResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: sign-in of {User} failed: {Reason}", userId, e.Message);
            return SignInResult.Refused(NoAnswer);
        }
    }

    /// <summary>False, and logged, when the cluster does not answer.</summary>
    public bool VerifySecret(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        try
        {
            return grains.GetGrain<IPlayerGrain>(userId).VerifySecret(secret).GetAwaiter().GetResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: secret check of {User} failed: {Reason}", userId, e.Message);
            return false;
        }
    }

    public PlayerRecord? Find(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        return grains.GetGrain<IPlayerGrain>(userId).Find().GetAwaiter().GetResult()?.ToRecord();
    }

    /// <summary>Throws when the cluster does not answer: the caller's work queue logs it and nothing is counted.</summary>
    public bool RecordDuel(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var duel = new DuelRecord(outcome.RoomName, outcome.Team1UserId, outcome.Team2UserId, outcome.Team1Score,
            outcome.Team2Score, team1.Mu, team1.Sigma, team2.Mu, team2.Sigma);
        return grains.GetGrain<IDuelGrain>(outcome.RoomName).Record(duel).GetAwaiter().GetResult();
    }

    /// <summary>The silo owns the SQLite store and closes it when it stops.</summary>
    public void Dispose()
    {
    }
}
