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

    /// <summary>The rankings sign-in flow, given the button's waiting indicator; without one the screen opens at once.</summary>
    public static Action<LoadingObject?>? RankingsSignIn { get; set; }
}
