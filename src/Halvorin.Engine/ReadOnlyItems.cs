using System.Collections;

namespace Halvorin.Engine;

/// <summary>
/// A read-only view of a list or an array that <c>foreach</c> walks without allocating (the per-frame walks over
/// children, components, bones and slots would otherwise box an enumerator each). Everything else sees an
/// <see cref="IReadOnlyList{T}"/>. Walking a list that changes underneath throws, as the list's own enumerator does.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T>? list;
    private readonly T[]? array;

    public ReadOnlyItems(List<T> list) => this.list = list;

    public ReadOnlyItems(T[] array) => this.array = array;

    public int Count => list?.Count ?? array?.Length ?? 0;

    public T this[int index] => list != null ? list[index] : (array ?? [])[index];

    public Enumerator GetEnumerator() => new(list, array);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() =>
        list != null ? list.GetEnumerator() : ((IEnumerable<T>)(array ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private List<T>.Enumerator inList;
        private readonly bool isList;
        private readonly T[]? array;
        private int index;

        internal Enumerator(List<T>? list, T[]? array)
        {
            isList = list != null;
            inList = list != null ? list.GetEnumerator() : default;
            this.array = array;
            index = -1;
        }

        public readonly T Current => isList ? inList.Current : array![index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (isList)
                return inList.MoveNext();
            return array != null && ++index < array.Length;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (isList)
                inList.Dispose();
        }
    }
}
