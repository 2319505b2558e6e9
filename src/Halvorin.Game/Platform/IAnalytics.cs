namespace Halvorin.Game.Platform;

/// <summary>The analytics service: custom events by name, without parameters.</summary>
public interface IAnalytics
{
    void CustomEvent(string name);
}
