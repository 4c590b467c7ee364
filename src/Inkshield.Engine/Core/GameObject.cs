using System.Diagnostics.CodeAnalysis;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform in a hierarchy, and
/// its components. Created through <see cref="Scene.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf;

    internal GameObject(Scene scene, string name, bool active)
    {
        Scene = scene;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Compared as an exact, case-sensitive string by the game's contact rules.</summary>
    public string Tag { get; set; } = DefaultTag;

    /// <summary>The physics layer index (0 to 31), named in data/layers.json.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Kept across scene loads (set on a root object with <see cref="Scene.KeepAcrossLoads"/>).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Has been active in the hierarchy at least once.</summary>
    internal bool Awoken { get; set; }

    /// <summary>Live components here that override a contact or trigger callback.</summary>
    internal int ContactListeners { get; set; }

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Callbacks of the affected components (Awake, OnEnable,
    /// OnDisable) run before this returns.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        Scene.Runtime.MainThread.AssertMainThread("GameObject.SetActive");
        _activeSelf = active;
        Scene.RefreshActivity(this);
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AttachComponent(this, new T());

    /// <summary>Adds a component of a runtime type; it needs a public parameterless constructor.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectedAssemblies.Kept)]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        return Scene.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth-first, this object first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child.GameObject.IsDestroyed)
            {
                child.GameObject.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>This object first, then up the parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first direct or deeper child with this name, depth-first.</summary>
    public GameObject? FindChild(string name)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            GameObject? deeper = child.GameObject.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    internal void OnParentChanged() => Scene.OnParentChanged(this);

    public override string ToString() => $"{Name} ({Tag})";
}
