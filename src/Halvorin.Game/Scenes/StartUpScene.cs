using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>The first scene: boots the profile, creates the loading overlay and goes straight on to the main menu.</summary>
public static class StartUpScene
{
    public static void Build()
    {
        new GameObject("SetupManager").AddComponent<SetupManager>();
        AudioManager.equippedWeapon = () => SetupManager.data?.itemCategories[0].equippedItem;
        new GameObject("AudioManager").AddComponent<AudioManager>();
        LoadingOverlay.Build();
        ProgressionOverlay.Build();
        StoreOverlay.Build();
        AdsOverlay.Build();
        new GameObject("OpeningSceneManager").AddComponent<OpeningSceneManager>();
    }
}
