using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Scenes;

/// <summary>The first scene: boots the profile and goes straight on to the main menu.</summary>
public static class StartUpScene
{
    public static void Build()
    {
        new GameObject("SetupManager").AddComponent<SetupManager>();
        new GameObject("OpeningSceneManager").AddComponent<OpeningSceneManager>();
    }
}
