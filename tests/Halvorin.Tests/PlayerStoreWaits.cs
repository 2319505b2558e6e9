using Halvorin.Server.Players;

namespace Halvorin.Tests;

/// <summary>
/// A test's one-line reads and writes of a player store: each waits for the store's task. The services never wait
/// like this; a test's condition polled between frames must.
/// </summary>
internal static class PlayerStoreWaits
{
    public static SignInResult SignIn(this IPlayerStore store, string userId, string? secret, string name) =>
        store.SignInAsync(userId, secret, name).GetAwaiter().GetResult();

    public static bool VerifySecret(this IPlayerStore store, string userId, string secret) =>
        store.VerifySecretAsync(userId, secret).GetAwaiter().GetResult();

    public static PlayerRecord? Find(this IPlayerStore store, string userId) => store.FindAsync(userId).GetAwaiter().GetResult();

    public static bool RecordDuel(this IPlayerStore store, DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2) =>
        store.RecordDuelAsync(outcome, team1, team2).GetAwaiter().GetResult();
}
