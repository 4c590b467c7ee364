using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// The component types that template and scene files may name in "type", by class name. Only
/// concrete <see cref="Component"/> subclasses marked <see cref="LoadableAttribute"/> get in, so a
/// data file can never make the engine create some other .NET type.
/// </summary>
/// <remarks>
/// An assembly's types are looked through on the first question asked of the registry, not when it
/// is added: that reflection takes a while, and the first question usually comes from a template
/// being read on a worker thread while the window opens. Questions may come from any thread.
/// </remarks>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentDescriptor> _byName = new(StringComparer.Ordinal);
    private readonly List<Assembly> _pending = new();
    private readonly Lock _gate = new();
    private volatile bool _hasPending;
    private string[]? _sortedNames;

    /// <summary>A registry of the engine's own loadable components.</summary>
    public static ComponentRegistry CreateDefault()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    /// <summary>The registered names, in ordinal order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            ScanPending();
            return _sortedNames ??= SortedNames();
        }
    }

    /// <summary>
    /// Registers every public concrete component type of <paramref name="assembly"/> marked [Loadable], once
    /// the registry is first asked something (two of its types with one name are refused then).
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            _pending.Add(assembly);
            _hasPending = true;
        }
    }

    /// <summary>
    /// Registers one component type under its class name. Registering it again does nothing; another
    /// type with the same name is refused.
    /// </summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ScanPending();
        lock (_gate)
        {
            RegisterNow(type);
        }
    }

    public bool Contains(string name)
    {
        ScanPending();
        return _byName.ContainsKey(name);
    }

    /// <summary>The type registered as <paramref name="name"/>, or null.</summary>
    public Type? Find(string name)
    {
        ScanPending();
        return _byName.TryGetValue(name, out ComponentDescriptor? d) ? d.Type : null;
    }

    internal bool TryDescribe(string name, out ComponentDescriptor descriptor)
    {
        ScanPending();
        return _byName.TryGetValue(name, out descriptor!);
    }

    internal IEnumerable<ComponentDescriptor> Descriptors
    {
        get
        {
            foreach (string name in Names)
            {
                yield return _byName[name];
            }
        }
    }

    // The assemblies added since the last question, in the order they were added. A clash stays
    // pending, so every later question is refused with it too rather than answered from half a scan.
    private void ScanPending()
    {
        if (!_hasPending)
        {
            return;
        }

        lock (_gate)
        {
            foreach (Assembly assembly in _pending)
            {
                Scan(assembly);
            }

            _pending.Clear();
            _hasPending = false;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectedAssemblies.Kept)]
    private void Scan(Assembly assembly)
    {
        // Only the public types: every loadable component is one, and the runtime looks at the
        // others' visibility in the metadata alone, without loading them. Loading them all (the
        // compiler's state machines among them) mapped assemblies such as the HTTP stack's and the
        // regular expressions' that a launch never uses.
        Type[] types = assembly.GetExportedTypes();

        // Metadata order is not promised, and a clash should name the same pair on every run.
        Array.Sort(types, static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (Type type in types)
        {
            if (type.IsDefined(typeof(LoadableAttribute), inherit: false)
                && typeof(Component).IsAssignableFrom(type)
                && !type.IsAbstract
                && !type.ContainsGenericParameters)
            {
                RegisterNow(type);
            }
        }
    }

    private void RegisterNow(Type type)
    {
        string? refusal = WhyNotLoadable(type);
        if (refusal is not null)
        {
            throw new ArgumentException($"{type.FullName} cannot be registered as a loadable component: {refusal}.", nameof(type));
        }

        if (_byName.TryGetValue(type.Name, out ComponentDescriptor? existing))
        {
            if (existing.Type == type)
            {
                return;
            }

            throw new InvalidOperationException(
                $"Two loadable component types share the name '{type.Name}': {existing.Type.FullName} and {type.FullName}. Files name components by class name, so rename one.");
        }

        _byName.Add(type.Name, ComponentDescriptor.Create(type));
        _sortedNames = null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectedAssemblies.Kept)]
    private static string? WhyNotLoadable(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            return "it is not a Component";
        }

        if (!type.IsDefined(typeof(LoadableAttribute), inherit: false))
        {
            return "it is not marked [Loadable]";
        }

        if (type.IsAbstract || type.ContainsGenericParameters)
        {
            return "it is abstract or generic";
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            return "it has no public parameterless constructor";
        }

        return null;
    }

    private string[] SortedNames()
    {
        var names = new string[_byName.Count];
        _byName.Keys.CopyTo(names, 0);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}
