namespace Halvorin.Engine;

/// <summary>Static access to the running world's scenes, as the game code calls it.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => GameWorld.Running.Scenes;

    public static void LoadScene(int buildIndex) => Registry.Load(buildIndex);

    public static int ActiveSceneIndex => Registry.ActiveIndex;
}
