namespace Halvorin.Game.Platform;

/// <summary>The ad host the platform installed before the first scene; none means ads are skipped.</summary>
public static class AdHost
{
    public static IAdBridge? Current { get; set; }
}
