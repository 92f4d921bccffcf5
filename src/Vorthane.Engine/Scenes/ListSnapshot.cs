using System.Buffers;

namespace Vorthane.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a listener removing itself, a
/// creation step adding a child), in an array borrowed from the shared pool and given back at
/// the end rather than a new array each time: objects are shown and hidden, and events raised,
/// as a toy is played.
/// </summary>
internal readonly ref struct ListSnapshot<T>
{
    private readonly T[] items;
    private readonly int count;

    public ListSnapshot(List<T> list)
    {
        count = list.Count;
        items = count == 0 ? [] : ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public ListSnapshot(ListView<T> view) : this(view.List) { }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    /// <summary>Gives the array back, emptied, so the pool holds on to no object of the scene.</summary>
    public void Dispose()
    {
        if (items.Length > 0) ArrayPool<T>.Shared.Return(items, clearArray: true);
    }
}
