using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The player store of a host on a cluster: each call goes to the player's grain, wherever it lives. The callers
/// (the room service's sign-in, the duel web hook) are synchronous and run off the silo's threads, so they wait.
/// </summary>
public sealed class ClusterPlayerStore : IPlayerStore
{
    private readonly IGrainFactory grains;

    public ClusterPlayerStore(IGrainFactory grains) => this.grains = grains;

    public SignInResult SignIn(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        return grains.GetGrain<IPlayerGrain>(userId).SignIn(secret, name).GetAwaiter().GetResult().ToResult();
    }

    public bool VerifySecret(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        return grains.GetGrain<IPlayerGrain>(userId).VerifySecret(secret).GetAwaiter().GetResult();
    }

    public PlayerRecord? Find(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        return grains.GetGrain<IPlayerGrain>(userId).Find().GetAwaiter().GetResult()?.ToRecord();
    }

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
