using Halvorin.Engine;
using Halvorin.Game.Monetization;

namespace Halvorin.Game.Scenes;

/// <summary>The persistent ad objects of the start-up scene: facade, game rules, host bridge and event logging.</summary>
public static class AdsOverlay
{
    public static GameObject Build()
    {
        var go = new GameObject("AdsController");
        go.AddComponent<AdsController>();
        go.AddComponent<AdManager>();
        go.AddComponent<LogEventController>();
        AdsTavrin.GetInstance();
        return go;
    }
}
