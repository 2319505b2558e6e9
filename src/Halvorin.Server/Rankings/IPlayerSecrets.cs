namespace Halvorin.Server.Rankings;

/// <summary>
/// The per-player secret that signs every upload, as the ranking service needs it. Each call returns a task: on a
/// cluster the answer comes from another host, and a request's thread does not wait for it.
/// </summary>
public interface IPlayerSecrets
{
    /// <summary>
    /// Signs a player in: the secret issued on an id's first sign-in, "" for a known id whose secret matched, null
    /// when refused.
    /// </summary>
    Task<string?> SignInAsync(string playerId, string? secret, string name);

    Task<bool> CheckAsync(string playerId, string? secret);

    /// <summary>The player's duel rating as the room service keeps it, or null for a player it does not know.</summary>
    Task<int?> RatingOfAsync(string playerId);
}
