using Halvorin.Engine.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;

namespace Halvorin.Desktop.Online;

/// <summary>Keeps the room service's secret for a user id in the profile's preferences store.</summary>
public sealed class PreferencesSecretStore : IRoomSecretStore
{
    public const string KeyPrefix = ServiceNames.SecretPreferencePrefix;
    private readonly IPreferencesStore store;

    public PreferencesSecretStore(IPreferencesStore store) => this.store = store;

    public string? Load(string userId)
    {
        string value = store.GetString(KeyPrefix + userId);
        return value.Length == 0 ? null : value;
    }

    public void Save(string userId, string secret) => store.SetString(KeyPrefix + userId, secret);
}
