using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// The live components of one kind that a renderer walks each frame, in no particular order. Walking it
/// by index (or with <c>foreach</c>, whose enumerator is a struct) allocates nothing. Each entry carries an awake
/// mark, kept beside it in a dense array, so that a step that has work only for a few can pass over the rest without
/// reading them.
/// </summary>
public sealed class RenderList<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<bool> _awake = new();

    public int Count => _items.Count;

    /// <summary>How many entries carry the awake mark.</summary>
    internal int AwakeCount { get; private set; }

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
        _awake.Add(false);
    }

    /// <summary>Writes the indices of the awake entries, in list order, into <paramref name="into"/> (grown when short); returns how many.</summary>
    internal int GatherAwake(ref int[] into)
    {
        if (into.Length < AwakeCount)
        {
            into = new int[Math.Max(AwakeCount, into.Length * 2)];
        }

        var gathered = 0;
        for (var i = 0; i < _awake.Count && gathered < AwakeCount; i++)
        {
            if (_awake[i])
            {
                into[gathered++] = i;
            }
        }

        return gathered;
    }

    /// <summary>Sets or clears the awake mark of an entry in the list; does nothing for one that is not in it.</summary>
    internal void SetAwake(T item, bool awake)
    {
        var index = ((IViewSlot)item).ViewSlot;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item) || _awake[index] == awake)
        {
            return;
        }

        _awake[index] = awake;
        AwakeCount += awake ? 1 : -1;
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

        if (_awake[index])
        {
            AwakeCount--;
        }

        var last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            _awake[index] = _awake[last];
            ((IViewSlot)moved).ViewSlot = index;
        }

        _items.RemoveAt(last);
        _awake.RemoveAt(last);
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
