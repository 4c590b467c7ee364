namespace Inkshield.Engine.Physics;

/// <summary>
/// The world's records of its components, found by the handle each component is given (0 is none),
/// as Box2D hands out ids instead of letting callers hold its structures. A released record is kept
/// and handed out again, reset, so bodies coming and going in play allocate no records.
/// </summary>
internal sealed class RecordTable<TOwner, T>
    where T : class, IWorldRecord<TOwner>, new()
{
    private readonly List<T> _records;
    private readonly Stack<int> _free;

    public RecordTable(int capacity)
    {
        _records = new List<T>(capacity);
        _free = new Stack<int>(capacity);
    }

    public T this[int handle] => _records[handle - 1];

    /// <summary>The record behind <paramref name="handle"/>, or null while the component has none.</summary>
    public T? Find(int handle) => handle == 0 ? null : _records[handle - 1];

    /// <summary>The record behind <paramref name="handle"/>; a component without one is given one here.</summary>
    public T Track(ref int handle, TOwner owner)
    {
        if (handle != 0)
        {
            return _records[handle - 1];
        }

        handle = Claim(out T record);
        record.Bind(owner);
        return record;
    }

    /// <summary>Gives the record back for reuse; the component holds no handle afterwards.</summary>
    public void Untrack(ref int handle)
    {
        Release(handle);
        handle = 0;
    }

    // A fresh record and its handle; never 0.
    private int Claim(out T record)
    {
        if (_free.TryPop(out int slot))
        {
            record = _records[slot];
            record.Reset();
            return slot + 1;
        }

        record = new T();
        _records.Add(record);

        // Releasing every record at once must not grow the free list either.
        _free.EnsureCapacity(_records.Count);
        return _records.Count;
    }

    private void Release(int handle)
    {
        _records[handle - 1].Reset();
        _free.Push(handle - 1);
    }
}
