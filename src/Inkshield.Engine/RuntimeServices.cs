namespace Inkshield.Engine;

/// <summary>
/// The services one runtime holds beyond its own (a platform's, a game's: its configuration, its
/// single-instance controllers), one of each type, found by that type. Everything a static name of
/// the game forwards to lives here, so runtimes side by side in one process never share state.
/// </summary>
/// <remarks>
/// A lookup is an array read by a per-type index, with no lock, cheap enough for every frame. Reads
/// may come from any thread (an ad callback reads the ad controller); a lock orders the writes, so a
/// write racing a growing table is never lost. Services added with <see cref="Add{T}"/> or
/// <see cref="GetOrAdd{T}"/> belong to the runtime: those that can be disposed are disposed with it,
/// the last added first, before its log closes. One put in place with <see cref="Set{T}"/> (a
/// component registering itself) belongs to whoever put it there.
/// </remarks>
public sealed class RuntimeServices : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Lock _gate = new();
    private readonly List<IDisposable> _owned = new();
    private volatile object?[] _slots = new object?[Math.Max(8, SlotIndex.Count)];
    private bool _disposed;

    internal RuntimeServices(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Adds <paramref name="service"/> as this runtime's <typeparamref name="T"/>; there can be only one.</summary>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (Find<T>() is not null)
            {
                throw new InvalidOperationException($"This runtime already has a {typeof(T).Name}.");
            }

            Place(service);
            if (service is IDisposable disposable)
            {
                _owned.Add(disposable);
            }
        }
    }

    /// <summary>Puts <paramref name="service"/> in the place of this runtime's <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? service)
        where T : class
    {
        lock (_gate)
        {
            // A component leaving its place as the runtime goes down has nothing left to empty.
            if (service is null && _disposed)
            {
                return;
            }

            ThrowIfDisposed();
            Place(service);
        }
    }

    /// <summary>This runtime's <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Find<T>()
        where T : class
    {
        object?[] slots = _slots;
        int index = Slot<T>.Index;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>
    /// This runtime's <typeparamref name="T"/>, made by <paramref name="create"/> from the runtime
    /// and added the first time it is asked for. Asked every frame, so a static lambda keeps it
    /// from allocating.
    /// </summary>
    public T GetOrAdd<T>(Func<Runtime, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Find<T>() is { } found)
        {
            return found;
        }

        lock (_gate)
        {
            if (Find<T>() is { } raced)
            {
                return raced;
            }

            ThrowIfDisposed();
            T service = create(_runtime);
            Add(service);
            return service;
        }
    }

    public void Dispose()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _slots = new object?[_slots.Length];
            owned = [.. _owned];
            _owned.Clear();
        }

        for (int i = owned.Length - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
    }

    private void Place<T>(T? service)
        where T : class
    {
        int index = Slot<T>.Index;
        object?[] slots = _slots;
        if (index >= slots.Length)
        {
            object?[] grown = new object?[Math.Max(index + 1, slots.Length * 2)];
            slots.CopyTo(grown, 0);
            slots = grown;
        }

        slots[index] = service;
        _slots = slots;
    }

    private void ThrowIfDisposed() =>
        ObjectDisposedException.ThrowIf(_disposed, this);

    // Each service type gets its table index the first time any runtime meets it.
    private static class SlotIndex
    {
        private static int s_count;

        public static int Count => Volatile.Read(ref s_count);

        public static int Next() => Interlocked.Increment(ref s_count) - 1;
    }

    private static class Slot<T>
    {
        public static readonly int Index = SlotIndex.Next();
    }
}
