namespace Halvorin.Game.Platform;

/// <summary>No remote settings service: every value is its default.</summary>
public sealed class DefaultRemoteSettings : IRemoteSettings
{
    public int GetInt(string key, int defaultValue) => defaultValue;

    public bool GetBool(string key, bool defaultValue) => defaultValue;
}
