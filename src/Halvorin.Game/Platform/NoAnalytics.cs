/*
 * Satisfies IAnalytics with an empty method, so callers can report any name, even null, without
 * effect.
 */
namespace Halvorin.Game.Platform;

/// <summary>Drops every event.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void CustomEvent(string name)
    {
    }
}
