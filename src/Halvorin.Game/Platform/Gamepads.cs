using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>The gamepads of the running world's platform (none without a window).</summary>
public static class Gamepads
{
    public static IGamepads Current
    {
        get => GameWorld.Running.Context.Registry.GetOrAdd<IGamepads>(() => new NoGamepads());
        set => GameWorld.Running.Set<IGamepads>(value ?? new NoGamepads());
    }

    private sealed class NoGamepads : IGamepads
    {
        public IReadOnlyList<string> Connected => [];
    }
}
