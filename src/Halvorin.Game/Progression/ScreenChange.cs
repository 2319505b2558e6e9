using Halvorin.Engine;

namespace Halvorin.Game.Progression;

/// <summary>Screen changes from the progression screens, by loader number (build index minus one).</summary>
public static class ScreenChange
{
    public static void Load(int loaderNumber) => SceneManager.LoadScene(loaderNumber + 1);
}
