/*
 * Forwards each lookup to the provider in the running world's context, fetched anew on every call,
 * so a changed world or provider takes effect at once.
 */
using Halvorin.Engine.Platform;

namespace Halvorin.Engine;

/// <summary>Static access to the current world's shipped resources.</summary>
public static class Resources
{
    public static IResourceProvider Provider
    {
        get => GameWorld.Running.Context.Resources;
        set => GameWorld.Running.Context.Resources = value;
    }

    public static string? LoadText(string path) => Provider.LoadText(path);
    public static byte[]? LoadBytes(string path) => Provider.LoadBytes(path);
    public static bool Exists(string path) => Provider.Exists(path);
}
