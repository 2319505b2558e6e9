namespace Halvorin.Engine.Rendering;

/// <summary>Sprites by resource name, made once by the host's source and cached.</summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite?> Cache = new();
    private static ISpriteSource? source;

    public static ISpriteSource? Source
    {
        get => source;
        set
        {
            source = value;
            Cache.Clear();
        }
    }

    /// <summary>The sprite for <paramref name="path"/>, or null (with one log line) when none can be made.</summary>
    public static Sprite? Get(string path)
    {
        if (Cache.TryGetValue(path, out var cached))
            return cached;
        Sprite? sprite = null;
        try
        {
            sprite = source?.Create(path);
        }
        catch (Exception ex)
        {
            Debug.Log($"Sprite {path} failed: {ex.Message}");
        }
        if (sprite == null && source != null)
            Debug.Log("Sprite not found: " + path);
        Cache[path] = sprite;
        return sprite;
    }
}
