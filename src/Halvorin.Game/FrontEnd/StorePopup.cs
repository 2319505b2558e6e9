using Halvorin.Engine;
using Halvorin.Game.Presentation;
namespace Halvorin.Game.FrontEnd;

/// <summary>Where the store registers its popup, so screens can send a player short of jades there.</summary>
public static class StorePopup
{
    public static ref PopUp? Current => ref Statics.Current;

    /// <summary>True when a store popup of the running game exists.</summary>
    public static bool IsAvailable => Current is { IsDestroyed: false } popup && popup.GameObject.IsAlive;

    /// <summary>Opens the store; false when there is none.</summary>
    public static bool TryOpen()
    {
        if (!IsAvailable)
            return false;
        Current!.Open();
        return true;
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public PopUp? Current;
    }
}
