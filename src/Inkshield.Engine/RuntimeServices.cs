namespace Inkshield.Engine;

/// <summary>
/// The services one runtime holds beyond its own (a platform's, a game's), one of each type, found
/// by that type. They belong to the runtime: those that can be disposed are disposed with it, the
/// last added first, before its log closes.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Lock _gate = new();
    private readonly Dictionary<Type, object> _byType = new();
    private readonly List<IDisposable> _owned = new();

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
            if (!_byType.TryAdd(typeof(T), service))
            {
                throw new InvalidOperationException($"This runtime already has a {typeof(T).Name}.");
            }

            if (service is IDisposable disposable)
            {
                _owned.Add(disposable);
            }
        }
    }

    /// <summary>This runtime's <typeparamref name="T"/>, or null when none was added.</summary>
    public T? Find<T>()
        where T : class
    {
        lock (_gate)
        {
            return _byType.TryGetValue(typeof(T), out object? service) ? (T)service : null;
        }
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
        lock (_gate)
        {
            if (_byType.TryGetValue(typeof(T), out object? found))
            {
                return (T)found;
            }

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
            owned = [.. _owned];
            _owned.Clear();
            _byType.Clear();
        }

        for (int i = owned.Length - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
    }
}
