using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Game.FrontEnd;

/// <summary>Start-up scene controller: loads the main menu directly, without the loading overlay.</summary>
public sealed class OpeningSceneManager : Component
{
    protected override void Start() => SceneLoader.ChangeStraightTo(SceneIndex.MainMenu);
}
