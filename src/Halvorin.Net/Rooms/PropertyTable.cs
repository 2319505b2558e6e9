using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Net.Rooms;

/// <summary>
/// A player's or a room's properties on the room service: string keys to values of exactly these types, kept as
/// they are across the wire: bool, int32, float32, float64, string.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object>>
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(PropertyTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (key, value) in other.values)
            values[key] = value;
    }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>The value of a key; throws for a missing key, like a dictionary.</summary>
    public object this[string key]
    {
        get => values[key];
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!IsSupported(value))
                throw new ArgumentException(
                    $"Property '{key}' has a value of type {value?.GetType().Name ?? "null"}; only bool, int, float, double and string travel.",
                    nameof(value));
            values[key] = value;
        }
    }

    public static bool IsSupported([NotNullWhen(true)] object? value) =>
        value is bool or int or float or double or string;

    public bool ContainsKey(string key) => values.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object value) => values.TryGetValue(key, out value);

    /// <summary>True when the key holds a value of exactly type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        if (values.TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    /// <summary>Adds or replaces every key of <paramref name="changes"/>.</summary>
    public void Merge(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var (key, value) in changes.values)
            values[key] = value;
    }

    public void Add(string key, object value) => this[key] = value;

    /// <summary>The dictionary's own enumerator: a <c>foreach</c> over a table allocates nothing.</summary>
    public Dictionary<string, object>.Enumerator GetEnumerator() => values.GetEnumerator();

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => values.GetEnumerator();
}
