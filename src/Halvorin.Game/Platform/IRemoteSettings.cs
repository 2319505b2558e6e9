namespace Halvorin.Game.Platform;

/// <summary>Remote settings: values by key, the caller's default where the service has none.</summary>
public interface IRemoteSettings
{
    int GetInt(string key, int defaultValue);

    bool GetBool(string key, bool defaultValue);
}
