using System.Collections.Frozen;
using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Scenes;

/// <summary>Registers every scene the game has with the world.</summary>
public static class GameScenes
{
    /// <summary>A screen's builder by build index; the main menu shows a button only for a registered screen.</summary>
    private static readonly FrozenDictionary<int, Action> Builders = new Dictionary<int, Action>
    {
        [SceneIndex.StartUp] = StartUpScene.Build,
        [SceneIndex.MainMenu] = MainMenuScene.Build,
        [SceneIndex.Items] = ItemsScene.Build,
        [SceneIndex.Survival] = SurvivalScene.Build,
        [SceneIndex.Duel] = DuelScene.Build,
        [SceneIndex.Packs] = PacksScene.Build,
        [SceneIndex.Rankings] = RankingsScene.Build,
    }.ToFrozenDictionary();

    public static void Register(GameWorld world)
    {
        foreach (var (index, builder) in Builders)
            world.Scenes.Register(index, builder);
    }

    /// <summary>
    /// Development start straight into a registered scene (--dev --scene N): the start-up scene boots the profile
    /// and hands over, then the scene is built. Survival goes through its own start (autoplay). False when no scene
    /// has that index.
    /// </summary>
    public static bool OpenForDev(GameWorld world, int buildIndex, bool autoplay, int seed)
    {
        if (buildIndex == SceneIndex.Survival)
        {
            SurvivalScene.OpenForDev(world, autoplay, seed);
            return true;
        }
        if (!world.Scenes.IsRegistered(buildIndex))
            return false;
        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);
        world.Scenes.LoadImmediately(buildIndex);
        return true;
    }
}
