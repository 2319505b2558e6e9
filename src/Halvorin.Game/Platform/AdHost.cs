using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The ad host the platform installed in the current world; none means ads are skipped.</summary>
public static class AdHost
{
    public static IAdBridge? Current
    {
        get => GameWorld.Current?.Get<IAdBridge>();
        set => GameWorld.Running.Set(value);
    }
}
