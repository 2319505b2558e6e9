namespace Halvorin.Net;

/// <summary>
/// Short strings a reader has met before, handed out again instead of a fresh copy: a server reads the same
/// property keys and call names all day. It holds at most <see cref="Capacity"/> strings and then adds no more,
/// so what a stranger sends costs it nothing beyond that. Not thread-safe: one per reader.
/// </summary>
public sealed class StringPool
{
    private readonly HashSet<string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public StringPool(int capacity = 1024, int maxLength = 32)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        Capacity = capacity;
        MaxLength = maxLength;
        lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Capacity { get; }

    /// <summary>Longer strings are made each time and never kept.</summary>
    public int MaxLength { get; }

    public int Count => strings.Count;

    /// <summary>The kept string equal to <paramref name="chars"/>, or a new one (kept while there is room).</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        if (chars.Length > MaxLength)
            return new string(chars);
        if (lookup.TryGetValue(chars, out var known))
            return known;
        var made = new string(chars);
        if (strings.Count < Capacity)
            strings.Add(made);
        return made;
    }
}
