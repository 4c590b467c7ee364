using System.Runtime.InteropServices;

namespace Inkshield.Engine.Core;

/// <summary>
/// One of the scene's lists in scene order: each entry holds an object or component with the
/// <see cref="EngineObject.SceneOrder"/> it had when it was added. An item moved to the newest place
/// (<see cref="Scene.MoveToNewest"/>) takes a new order and is added again at the end; the entry it
/// leaves behind no longer matches it, so every read skips it until <see cref="Compact"/> drops it.
/// Moving an item therefore costs one append per list, however long the list is.
/// </summary>
internal sealed class OrderedList<T> where T : EngineObject
{
    private readonly List<Entry> _entries = new();

    /// <summary>Entries, those left behind by a move included: the bound for <see cref="At"/>.</summary>
    public int Count => _entries.Count;

    public void Add(T item) => _entries.Add(new Entry(item, item.SceneOrder));

    /// <summary>The item at <paramref name="index"/>, or null where a moved item was.</summary>
    public T? At(int index)
    {
        Entry entry = _entries[index];
        return entry.Order == entry.Item.SceneOrder ? entry.Item : null;
    }

    /// <summary>Drops the entries left behind by moves and those whose item <paramref name="drop"/> picks, keeping the order of the rest.</summary>
    public void Compact(Predicate<T> drop)
    {
        Span<Entry> entries = CollectionsMarshal.AsSpan(_entries);
        int kept = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            Entry entry = entries[i];
            if (entry.Order == entry.Item.SceneOrder && !drop(entry.Item))
            {
                entries[kept++] = entry;
            }
        }

        _entries.RemoveRange(kept, entries.Length - kept);
    }

    public void Clear() => _entries.Clear();

    public void EnsureCapacity(int capacity) => _entries.EnsureCapacity(capacity);

    public Enumerator GetEnumerator() => new(this);

    private readonly record struct Entry(T Item, long Order);

    /// <summary>Walks the current entries without allocating.</summary>
    public struct Enumerator
    {
        private readonly OrderedList<T> _list;
        private int _index;
        private T? _current;

        internal Enumerator(OrderedList<T> list)
        {
            _list = list;
            _index = -1;
            _current = null;
        }

        public readonly T Current => _current!;

        public bool MoveNext()
        {
            while (++_index < _list.Count)
            {
                _current = _list.At(_index);
                if (_current is not null)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
