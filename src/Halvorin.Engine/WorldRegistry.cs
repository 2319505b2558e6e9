namespace Halvorin.Engine;

/// <summary>
/// One world's singletons and services by type: a slot per type, so that a facade's read is an array index.
/// </summary>
public sealed class WorldRegistry
{
    private object?[] slots = new object?[64];

    public T? Get<T>() where T : class
    {
        int index = SlotOf<T>.Index;
        var s = slots;
        return index < s.Length ? (T?)s[index] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int index = SlotOf<T>.Index;
        if (index >= slots.Length)
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        slots[index] = value;
    }

    /// <summary>The world's one <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var value = Get<T>();
        if (value == null)
        {
            value = new T();
            Set(value);
        }
        return value;
    }

    /// <summary>The world's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var value = Get<T>();
        if (value == null)
        {
            value = make();
            Set(value);
        }
        return value;
    }

    private static class SlotOf<T>
    {
        public static readonly int Index = SlotNumbers.Next();
    }
}
