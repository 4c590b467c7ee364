namespace Inkshield.Engine.Physics;

/// <summary>
/// The world's records of its components, found by the handle each component is given (0 is none),
/// as Box2D hands out ids instead of letting callers hold its structures. A released record is kept
/// and handed out again, reset, so bodies coming and going in play allocate no records.
/// </summary>
internal sealed class RecordTable<T>
    where T : class, IWorldRecord, new()
{
    private readonly List<T> _records;
    private readonly Stack<int> _free;

    public RecordTable(int capacity)
    {
        _records = new List<T>(capacity);
        _free = new Stack<int>(capacity);
    }

    public T this[int handle] => _records[handle - 1];

    /// <summary>A fresh record and its handle; never 0.</summary>
    public int Claim(out T record)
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

    public void Release(int handle)
    {
        _records[handle - 1].Reset();
        _free.Push(handle - 1);
    }
}
