namespace Halvorin.Engine;

/// <summary>Content read once per world by resource path (its resources decide what a path holds).</summary>
public sealed class ContentCache<T> where T : class
{
    private readonly Dictionary<string, T?> entries = new();

    /// <summary>The current world's cache of <typeparamref name="T"/>.</summary>
    public static ContentCache<T> Current => GameWorld.Running.Context.Registry.GetOrAdd<ContentCache<T>>();

    public T? GetOrLoad(string path, Func<string, T?> load)
    {
        lock (entries)
        {
            if (!entries.TryGetValue(path, out var value))
                entries[path] = value = load(path);
            return value;
        }
    }
}
