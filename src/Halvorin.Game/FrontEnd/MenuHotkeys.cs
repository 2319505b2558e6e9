using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>Escape on a menu screen: closes the name popup or the settings, otherwise opens the settings.</summary>
public sealed class MenuHotkeys : Component
{
    public SettingsMenu? settings;
    public NameSetPopup? namePopup;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
            return;
        if (SceneLoader.HasInstance && SceneLoader.instance!.fading)
            return;
        if (namePopup is { isOpen: true })
            namePopup.Cancel();
        else if (settings is { isOpen: true })
            settings.Close();
        else
            settings?.Open();
    }
}
