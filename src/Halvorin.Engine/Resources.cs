using Halvorin.Engine.Platform;

namespace Halvorin.Engine;

/// <summary>Static access to the shipped resources.</summary>
public static class Resources
{
    public static IResourceProvider Provider { get; set; } = new FolderResourceProvider(AppContext.BaseDirectory);

    public static string? LoadText(string path) => Provider.LoadText(path);
    public static byte[]? LoadBytes(string path) => Provider.LoadBytes(path);
    public static bool Exists(string path) => Provider.Exists(path);
}
