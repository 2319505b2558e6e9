namespace Halvorin.Server.Players;

/// <summary>
/// The outcome of a sign-in: the player's record, and on a user id's first sign-in the secret just issued (to
/// hand to the client once; the store keeps only its hash). <see cref="Player"/> is null when refused.
/// </summary>
public sealed record SignInResult(PlayerRecord? Player, string? IssuedSecret, string? RefusedReason)
{
    public bool Accepted => Player is not null;

    public static SignInResult Refused(string reason) => new(null, null, reason);
}
