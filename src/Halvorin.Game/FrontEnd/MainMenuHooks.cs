using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// What other screens plug into the main menu. The menu shows a button only for what exists: a scene button
/// when its scene is registered, the store button when a store popup is registered (<see cref="StorePopup"/>).
/// </summary>
public static class MainMenuHooks
{
    /// <summary>Builds the popup that opens after the name is confirmed for a duel (the matchmaking popup).</summary>
    public static Func<GameObject, PopUp>? DuelPopup { get; set; }
}
