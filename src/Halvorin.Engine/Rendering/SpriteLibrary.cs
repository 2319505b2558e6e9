namespace Halvorin.Engine.Rendering;

/// <summary>The current world's sprites by resource name, made once by the host's source and cached.</summary>
public static class SpriteLibrary
{
    public static ISpriteSource? Source
    {
        get => GameWorld.Current?.Context.Sprites;
        set => GameWorld.Running.Context.Sprites = value;
    }

    /// <summary>The sprite for <paramref name="path"/>, or null (with one log line) when none can be made.</summary>
    public static Sprite? Get(string path)
    {
        var context = GameWorld.Running.Context;
        var source = context.Sprites;
        var cache = context.SpriteCache;
        if (cache.TryGetValue(path, out var cached))
            return cached;
        Sprite? sprite = null;
        try
        {
            sprite = source?.Create(path);
        }
        catch (Exception ex)
        {
            Debug.LogException($"Sprite {path} failed", ex);
        }
        if (sprite == null && source != null)
            Debug.Log("Sprite not found: " + path);
        cache[path] = sprite;
        return sprite;
    }
}
