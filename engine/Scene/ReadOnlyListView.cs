using System.Collections;

namespace Nomlings.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> takes the list's own struct enumerator, so a
/// walk over an object's components or children allocates nothing, unlike one over an interface.
/// </summary>
public readonly struct ReadOnlyListView<T>(List<T> list) : IReadOnlyList<T>
{
    private readonly List<T> _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
