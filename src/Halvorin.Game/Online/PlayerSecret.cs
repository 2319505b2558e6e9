using System.Security.Cryptography;
using Halvorin.Engine.Platform;

namespace Halvorin.Game.Online;

/// <summary>
/// The secret that proves a user id is this profile's, to the room service and the ranking service alike. The game
/// makes it itself and keeps it in the profile before it first signs in, so a sign-in whose reply is lost (the game
/// quit, crashed or lost the connection) cannot leave an id the server will only take with a secret the profile
/// never got. It goes only into sign-ins and a header, never into a log line or an address.
/// </summary>
public static class PlayerSecret
{
    /// <summary>The profile keeps the secret under this prefix and the user id.</summary>
    public const string KeyPrefix = Halvorin.Net.ServiceNames.SecretPreferencePrefix;

    /// <summary>Random bytes in a new secret: as many as the services issue.</summary>
    public const int Bytes = 32;

    /// <summary>The profile's secret for <paramref name="userId"/>, or null when it has none yet.</summary>
    public static string? Load(IPreferencesStore store, string userId)
    {
        ArgumentNullException.ThrowIfNull(store);
        string value = store.GetString(KeyPrefix + userId, "");
        return value.Length == 0 ? null : value;
    }

    /// <summary>The profile's secret for <paramref name="userId"/>; a new one is made and kept first when it has none.</summary>
    public static string GetOrCreate(IPreferencesStore store, string userId)
    {
        if (Load(store, userId) is { } kept)
            return kept;
        // Not the world's random: that one is seedable and shared with the game's rules.
        string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(Bytes));
        store.SetString(KeyPrefix + userId, made);
        return made;
    }
}
