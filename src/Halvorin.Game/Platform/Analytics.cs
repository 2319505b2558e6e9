using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The analytics service the host installed in the current world before its first scene.</summary>
public static class Analytics
{
    public static IAnalytics Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<IAnalytics>(() => new NoAnalytics());
        set => GameWorld.Running.Set<IAnalytics>(value ?? new NoAnalytics());
    }
}
