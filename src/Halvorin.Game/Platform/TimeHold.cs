using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>
/// Whether something holds the running world's game time (the pause menu): kept by the world, so the fight asks
/// here instead of asking the menu. A holder is any object; the time is held while at least one holds it.
/// </summary>
public static class TimeHold
{
    /// <summary>True while anything holds the running world's time; false with no world on the thread.</summary>
    public static bool IsHeld => GameWorld.Current is { } world && world.Context.Registry.GetOrAdd<Holders>().Set.Count > 0;

    public static void Hold(object holder) => Holders.Current.Set.Add(holder);

    public static void Release(object holder) => Holders.Current.Set.Remove(holder);

    private sealed class Holders
    {
        public readonly HashSet<object> Set = new(ReferenceEqualityComparer.Instance);

        public static Holders Current => GameWorld.Running.Context.Registry.GetOrAdd<Holders>();
    }
}
