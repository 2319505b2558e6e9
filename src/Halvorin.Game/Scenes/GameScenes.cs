using Halvorin.Engine;

namespace Halvorin.Game.Scenes;

/// <summary>Registers every scene the game has with the world.</summary>
public static class GameScenes
{
    /// <summary>A screen's builder by build index; the main menu shows a button only for a registered screen.</summary>
    private static readonly Dictionary<int, Action> Builders = new()
    {
        [SceneIndex.StartUp] = StartUpScene.Build,
        [SceneIndex.MainMenu] = MainMenuScene.Build,
        [SceneIndex.Items] = ItemsScene.Build,
        [SceneIndex.Survival] = SurvivalScene.Build,
        [SceneIndex.Duel] = DuelScene.Build,
        [SceneIndex.Packs] = PacksScene.Build,
    };

    public static void Register(GameWorld world)
    {
        foreach (var (index, builder) in Builders)
            world.Scenes.Register(index, builder);
    }
}
