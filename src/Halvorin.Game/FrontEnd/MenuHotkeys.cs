using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// Escape on a menu screen: closes the name popup or the settings, otherwise opens the settings. The pad's Back
/// closes the same way but opens nothing.
/// </summary>
public sealed class MenuHotkeys : Component
{
    public SettingsMenu? settings;
    public NameSetPopup? namePopup;

    /// <summary>Other popups of the screen (the achievements panel …): Escape closes an open one first.</summary>
    public List<PopUp> popups = new();

    protected override void Update()
    {
        bool escape = Input.GetKeyDown(Key.Escape);
        if ((!escape && !Input.GetKeyDown(Key.Back)) || GameInputMap.IsCapturing)
            return;
        if (SceneLoader.HasInstance && SceneLoader.instance!.fading)
            return;
        // The reward popup sits over every screen: it is the top one when open.
        var other = RewardPopup.Current is PopUp { isOpen: true } reward ? reward : popups.Find(p => p.isOpen);
        if (other != null)
            other.Close();
        else if (namePopup is { isOpen: true })
            namePopup.Cancel();
        else if (settings is { isOpen: true })
            settings.Close();
        else if (escape)
            settings?.Open();
    }
}
