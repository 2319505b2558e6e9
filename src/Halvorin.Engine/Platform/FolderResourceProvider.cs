/*
 * Maps extensionless resource names to files under one root folder and reads them whole. Loads and
 * existence checks go through Resolve, which probes the disk on each call, so a file added later
 * is found without a restart.
 */
namespace Halvorin.Engine.Platform;

/// <summary>Resources from a content folder: "Data/Config" is Data/Config.json (or any single extension).</summary>
public sealed class FolderResourceProvider : IResourceProvider
{
    /// <summary>
    /// Order decides ties: with both Config.json and Config.txt present, "Data/Config" gives the
    /// .json. The empty last entry lets a path that already carries its extension match as written.
    /// </summary>
    private static readonly string[] Extensions = { ".json", ".txt", ".png", ".wav", ".glsl", "" };

    public FolderResourceProvider(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public string? LoadText(string path)
    {
        var file = Resolve(path);
        return file == null ? null : File.ReadAllText(file);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path);
        return file == null ? null : File.ReadAllBytes(file);
    }

    public bool Exists(string path) => Resolve(path) != null;

    private string? Resolve(string path)
    {
        // Resource paths are names, never a way out of the content folder.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Any(p => p == ".." || p == "."))
            return null;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ext));
            // The added separator keeps a sibling folder out: with root "/game/Data",
            // "/game/Data2/x.txt" fails the prefix test.
            if (full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full))
                return full;
        }
        return null;
    }
}
