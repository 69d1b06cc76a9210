using System.Collections;

namespace Tessera.Engine;

/// <summary>
/// A read-only view of an engine list (an object's components, a transform's children). A foreach over
/// it walks the list with the list's own struct enumerator, so the per-frame walks allocate nothing;
/// as an <see cref="IReadOnlyList{T}"/> it serves LINQ and callers that keep it.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
