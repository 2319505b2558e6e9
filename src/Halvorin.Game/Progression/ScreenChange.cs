using Halvorin.Engine;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Progression;

/// <summary>Screen changes from the progression screens, by loader number (build index minus one).</summary>
public static class ScreenChange
{
    public static void Load(int loaderNumber)
    {
        if (SceneLoader.HasInstance)
            SceneLoader.instance!.LoadScene(loaderNumber);
        else
            SceneManager.LoadScene(loaderNumber + 1);
    }
}
