namespace Halvorin.Game.Platform;

/// <summary>The remote settings the host installed before the first scene.</summary>
public static class RemoteSettingsService
{
    private static IRemoteSettings current = new DefaultRemoteSettings();

    public static IRemoteSettings Current
    {
        get => current;
        set => current = value ?? new DefaultRemoteSettings();
    }
}
