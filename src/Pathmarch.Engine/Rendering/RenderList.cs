using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// The live components of one kind that a renderer walks each frame, in no particular order. Walking it
/// by index (or with <c>foreach</c>, whose enumerator is a struct) allocates nothing.
/// </summary>
public sealed class RenderList<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public Enumerator GetEnumerator() => new(_items);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        var slot = (IViewSlot)item;
        if (slot.ViewSlot >= 0)
        {
            return;
        }

        slot.ViewSlot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Moves the last entry into the removed one's place: O(1), order not kept.</summary>
    internal void Remove(T item)
    {
        var slot = (IViewSlot)item;
        var index = slot.ViewSlot;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
        {
            return;
        }

        var last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            ((IViewSlot)moved).ViewSlot = index;
        }

        _items.RemoveAt(last);
        slot.ViewSlot = -1;
    }

    /// <summary>A non-allocating enumerator over the list.</summary>
    public struct Enumerator
    {
        private readonly List<T> _items;
        private int _index;

        internal Enumerator(List<T> items)
        {
            _items = items;
            _index = -1;
        }

        public readonly T Current => _items[_index];

        public bool MoveNext() => ++_index < _items.Count;
    }
}
