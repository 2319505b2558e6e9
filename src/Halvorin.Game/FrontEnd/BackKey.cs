using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// Escape (or a pad's Back) on a screen with a Back button: closes the popup on top (the store, the reward, any
/// other open one), otherwise presses Back. Toasts that close themselves are left alone.
/// </summary>
public sealed class BackKey : Component
{
    public Button? back;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.Back))
            return;
        if (Combat.GameInputMap.IsCapturing || (SceneLoader.HasInstance && SceneLoader.instance!.fading))
            return;
        if (Top() is { } open)
            open.Close();
        else
            back?.Click();
    }

    private static PopUp? Top()
    {
        if (StorePopup.Current is { isOpen: true } store)
            return store;
        if (RewardPopup.Current is PopUp { isOpen: true } reward)
            return reward;
        if (GameWorld.Current is not { } world)
            return null;
        PopUp? top = null;
        foreach (var popup in world.FindAll<PopUp>())
        {
            if (popup.isOpen && popup is not AchievementBanner)
                top = popup;
        }
        return top;
    }
}
