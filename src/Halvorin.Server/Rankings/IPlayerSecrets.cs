namespace Halvorin.Server.Rankings;

/// <summary>The per-player secret that signs every upload, as the ranking service needs it.</summary>
public interface IPlayerSecrets
{
    /// <summary>
    /// Signs a player in: the secret issued on an id's first sign-in, "" for a known id whose secret matched, null
    /// when refused.
    /// </summary>
    string? SignIn(string playerId, string? secret, string name);

    bool Check(string playerId, string? secret);

    /// <summary>The player's duel rating as the room service keeps it, or null for a player it does not know.</summary>
    int? RatingOf(string playerId);
}
