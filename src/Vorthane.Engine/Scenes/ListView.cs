using System.Collections;

namespace Vorthane.Engine;

/// <summary>
/// A read-only view of a list an object keeps (a transform's children, an object's behaviours).
/// A <c>foreach</c> over it walks the list itself with the list's own enumerator, where one over
/// an <see cref="IReadOnlyList{T}"/> would box a new enumerator each time: the engine and the toys
/// walk children and behaviours every frame.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    /// <summary>The view's list, for the engine's own walks that copy it.</summary>
    internal List<T> List => list;
}
