using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The purchase service the host installed in the current world before its first scene.</summary>
public static class PurchaseService
{
    public static IPurchaseService Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<IPurchaseService>(() => new UnavailablePurchaseService());
        set => GameWorld.Running.Set<IPurchaseService>(value ?? new UnavailablePurchaseService());
    }
}
