namespace Halvorin.Game.Platform;

/// <summary>The analytics service the host installed before the first scene.</summary>
public static class Analytics
{
    private static IAnalytics current = new NoAnalytics();

    public static IAnalytics Current
    {
        get => current;
        set => current = value ?? new NoAnalytics();
    }
}
