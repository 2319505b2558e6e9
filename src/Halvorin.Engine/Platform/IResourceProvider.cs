namespace Halvorin.Engine.Platform;

/// <summary>Shipped resources by path without extension ("Data/Config", "Data/Translations/English").</summary>
public interface IResourceProvider
{
    /// <summary>The text of a resource, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The bytes of a resource, or null when there is none.</summary>
    byte[]? LoadBytes(string path);

    bool Exists(string path);
}
