namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// Writes one room's result through the silo's store, whose rated-rooms table counts a room once even across
/// restarts, then has both players' grains read their new ratings afresh.
/// </summary>
public sealed class DuelGrain : Grain, IDuelGrain
{
    private readonly SiloPlayerStore store;

    public DuelGrain(SiloPlayerStore store) => this.store = store;

    public async Task<bool> Record(DuelRecord duel)
    {
        ArgumentNullException.ThrowIfNull(duel);
        if (duel.RoomName != this.GetPrimaryKeyString())
            throw new ArgumentException($"Room {duel.RoomName} sent to the grain of {this.GetPrimaryKeyString()}.", nameof(duel));
        if (!await store.Players.RecordDuelAsync(duel.Outcome, (duel.Team1Mu, duel.Team1Sigma), (duel.Team2Mu, duel.Team2Sigma)))
            return false;
        await GrainFactory.GetGrain<IPlayerGrain>(duel.Team1UserId).Forget();
        await GrainFactory.GetGrain<IPlayerGrain>(duel.Team2UserId).Forget();
        return true;
    }
}
