using Halvorin.Server.Players;

namespace Halvorin.Server.Rankings;

/// <summary>The rankings sign players in through the same store and secret as the room service.</summary>
public sealed class PlayerStoreSecrets : IPlayerSecrets
{
    private readonly IPlayerStore players;

    public PlayerStoreSecrets(IPlayerStore players) => this.players = players;

    public async Task<string?> SignInAsync(string playerId, string? secret, string name)
    {
        if (Limits.ReservedIds.IsReserved(playerId))
            return null;
        var result = await players.SignInAsync(playerId, string.IsNullOrEmpty(secret) ? null : secret, name).ConfigureAwait(false);
        return result.Accepted ? result.IssuedSecret ?? "" : null;
    }

    public async Task<bool> CheckAsync(string playerId, string? secret) =>
        !string.IsNullOrEmpty(secret) && await players.VerifySecretAsync(playerId, secret).ConfigureAwait(false);

    /// <summary>The rating the game shows for a TrueSkill mean and deviation.</summary>
    public async Task<int?> RatingOfAsync(string playerId) =>
        await players.FindAsync(playerId).ConfigureAwait(false) is { } p ? (int)((float)(p.Mu - 3 * p.Sigma) * 40f + 1000f) : null;
}
