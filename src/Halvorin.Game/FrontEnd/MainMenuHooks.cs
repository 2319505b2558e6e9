using Halvorin.Engine;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// What other screens plug into the main menu. The menu shows a button only for what exists: a scene button
/// when its scene is registered, the store button when a store popup is registered (<see cref="StorePopup"/>).
/// </summary>
public static class MainMenuHooks
{
    /// <summary>Builds the popup that opens after the name is confirmed for a duel (the matchmaking popup).</summary>
    public static ref Func<GameObject, PopUp>? DuelPopup => ref Statics.DuelPopup;

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public Func<GameObject, PopUp>? DuelPopup;
    }
}
