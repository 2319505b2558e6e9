namespace Halvorin.Engine;

/// <summary>Static access to the running world's scenes, as the game code calls it.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry =>
        (GameWorld.Current ?? throw new InvalidOperationException("No game world is running.")).Scenes;

    public static void LoadScene(int buildIndex) => Registry.Load(buildIndex);

    public static int ActiveSceneIndex => Registry.ActiveIndex;
}
