using Halvorin.Engine.Platform;
using Halvorin.Game.Online;
using Halvorin.Net.Rooms;

namespace Halvorin.Desktop.Online;

/// <summary>
/// Keeps the room service's secret for a user id in the profile's preferences store. A profile without one makes
/// its own at the first sign-in, and keeps it before the sign-in is sent (<see cref="PlayerSecret"/>).
/// </summary>
public sealed class PreferencesSecretStore : IRoomSecretStore
{
    public const string KeyPrefix = PlayerSecret.KeyPrefix;
    private readonly IPreferencesStore store;

    public PreferencesSecretStore(IPreferencesStore store) => this.store = store;

    /// <summary>The profile's secret for the id; made and kept now when it has none.</summary>
    public string? Load(string userId) => PlayerSecret.GetOrCreate(store, userId);

    public void Save(string userId, string secret) => store.SetString(KeyPrefix + userId, secret);
}
