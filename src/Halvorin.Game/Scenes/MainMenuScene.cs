using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Scenes;

/// <summary>The main menu.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        new GameObject("ToolManager").AddComponent<ToolManager>();
    }
}
