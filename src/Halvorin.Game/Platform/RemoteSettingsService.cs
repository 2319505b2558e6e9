using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The remote settings the host installed in the current world before its first scene.</summary>
public static class RemoteSettingsService
{
    public static IRemoteSettings Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<IRemoteSettings>(() => new DefaultRemoteSettings());
        set => GameWorld.Running.Set<IRemoteSettings>(value ?? new DefaultRemoteSettings());
    }
}
