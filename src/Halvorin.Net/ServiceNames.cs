namespace Halvorin.Net;

/// <summary>
/// The names the game and the server must spell alike to reach each other: the services' connection keys, the
/// rankings' secret header, where the profile keeps the issued secret, and the keys of the sign-in reply.
/// </summary>
public static class ServiceNames
{
    /// <summary>Key of a matchmaking connection; an outside client must send it as it stands.</summary>
    public const string MatchmakingApp = "HV2-Matchmaking";

    /// <summary>Key of a room service connection, and the text of its "is anybody here" ping and answer.</summary>
    public const string RoomsApp = "HV2-Rooms";

    /// <summary>HTTP header that carries the player's secret to the ranking service.</summary>
    public const string SecretHeader = "X-Halvorin-Secret";

    /// <summary>
    /// The profile keeps the secret the services issued at a user id's first sign-in under this prefix and the id;
    /// the rankings and the room service's client read it there, so both sign in as the same player.
    /// </summary>
    public const string SecretPreferencePrefix = "roomServiceSecret";

    /// <summary>Keys of the sign-in reply the room client hands the game.</summary>
    public const string SignInName = "name";
    public const string SignInMu = "mu";
    public const string SignInSigma = "sigma";
}
