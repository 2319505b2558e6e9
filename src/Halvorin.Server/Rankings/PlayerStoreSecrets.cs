using Halvorin.Server.Players;

namespace Halvorin.Server.Rankings;

/// <summary>The rankings sign players in through the same store and secret as the room service.</summary>
public sealed class PlayerStoreSecrets : IPlayerSecrets
{
    private readonly IPlayerStore players;

    public PlayerStoreSecrets(IPlayerStore players) => this.players = players;

    public string? SignIn(string playerId, string? secret, string name)
    {
        if (Limits.ReservedIds.IsReserved(playerId))
            return null;
        var result = players.SignIn(playerId, string.IsNullOrEmpty(secret) ? null : secret, name);
        return result.Accepted ? result.IssuedSecret ?? "" : null;
    }

    public bool Check(string playerId, string? secret) => !string.IsNullOrEmpty(secret) && players.VerifySecret(playerId, secret);

    /// <summary>The rating the game shows for a TrueSkill mean and deviation.</summary>
    public int? RatingOf(string playerId) =>
        players.Find(playerId) is { } p ? (int)((float)(p.Mu - 3 * p.Sigma) * 40f + 1000f) : null;
}
