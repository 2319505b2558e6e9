namespace Halvorin.Server.Players;

/// <summary>
/// The players the online services know: sign-in with a per-player secret, ratings and duel counts. Safe to call
/// from several threads. Every call returns a task: a store shared with other hosts answers without holding the
/// caller's thread (a request's, the room service's, the work queue's); a store in this process answers at once.
/// </summary>
public interface IPlayerStore : IDisposable
{
    /// <summary>
    /// Signs a user id in. A new id is created with the starting rating and the <paramref name="secret"/> it brings
    /// (at least <see cref="SecretHasher.MinClientSecretLength"/> characters), or a freshly issued one when it brings
    /// none; a known id is refused unless <paramref name="secret"/> matches. A non-empty <paramref name="name"/>
    /// replaces the stored one.
    /// </summary>
    Task<SignInResult> SignInAsync(string userId, string? secret, string name);

    /// <summary>True when the user id exists and <paramref name="secret"/> is its secret (constant-time check).</summary>
    Task<bool> VerifySecretAsync(string userId, string secret);

    Task<PlayerRecord?> FindAsync(string userId);

    /// <summary>
    /// Stores a duel's new ratings for both players and counts the duel, in one transaction. False (and nothing
    /// written) when this room has been recorded before or a player is unknown.
    /// </summary>
    Task<bool> RecordDuelAsync(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2);

    /// <summary>
    /// The room service has begun a session of this player. A store shared with other hosts tells them, and each
    /// raises <see cref="SignedInElsewhere"/>; a store of one process has nobody to tell. Must not block.
    /// </summary>
    void SessionBegan(string userId)
    {
    }

    /// <summary>
    /// Raised, on any thread, with a user id whose room session has begun on another host that shares this store:
    /// its session here ends, so a player is in one place only.
    /// </summary>
    event Action<string>? SignedInElsewhere
    {
        add { }
        remove { }
    }
}
