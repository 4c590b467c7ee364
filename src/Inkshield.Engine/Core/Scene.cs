using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Core;

/// <summary>
/// The live scene: its objects, the component lists the frame walks, and its physics world. One
/// scene is loaded at a time; loading another keeps the objects marked to survive and drops the rest.
/// </summary>
public sealed class Scene
{
    private static readonly Predicate<Component> s_isDestroyedComponent = c => c.IsDestroyed;
    private static readonly Predicate<GameObject> s_isDestroyedObject = o => o.IsDestroyed;

    private readonly List<GameObject> _roots = new();
    private readonly OrderedList<GameObject> _objects = new();
    private readonly OrderedList<Component> _components = new();
    private readonly OrderedList<Component> _updateList = new();
    private readonly OrderedList<Component> _fixedUpdateList = new();
    private readonly OrderedList<Component> _pendingLists = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startingNow = new();
    private bool _hasDestroyed;
    private int _movedAway;
    private long _lastOrder;

    // Room the lists keep for pooled instances still to be moved to the newest place: what comes
    // into the scene after them (the rest of a level, the drawn line) must not take it.
    private int _promisedObjects;
    private int _promisedComponents;

    internal Scene(Runtime runtime)
    {
        Runtime = runtime;
        Physics = new PhysicsWorld(this);
        Pool = new TemplatePool(this);
    }

    /// <summary>The instances of templates built ahead for this scene, waiting to be handed out.</summary>
    internal TemplatePool Pool { get; }

    public Runtime Runtime { get; }

    /// <summary>The name the scene was loaded by ("" before the first load).</summary>
    public string Name { get; internal set; } = "";

    public PhysicsWorld Physics { get; private set; }

    /// <summary>
    /// The root objects, in creation order (an instance a template pool hands out counts as created
    /// then; destroyed ones stay listed until the next structural update).
    /// </summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Creates an object under <paramref name="parent"/> (null: at the root), at the parent's origin.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        Runtime.MainThread.AssertMainThread("Scene.CreateObject");
        var obj = new GameObject(this, name, active) { SceneOrder = ++_lastOrder };
        _objects.Add(obj);
        KeepPromisedRoom();
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        RefreshActivity(obj);
        return obj;
    }

    /// <summary>Marks a root object (a child is first moved to the root) to be kept when another scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        Runtime.MainThread.AssertMainThread("Scene.KeepAcrossLoads");
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        obj.SurvivesSceneLoads = true;
    }

    /// <summary>
    /// Destroys an object (with its children and components) or a single component. OnDisable and
    /// OnDestroy run before this returns, and the target reads as absent from then on.
    /// </summary>
    public void Destroy(EngineObject? target)
    {
        Runtime.MainThread.AssertMainThread("Scene.Destroy");
        switch (target)
        {
            case GameObject obj when !obj.IsDestroyed:
                DestroyObject(obj);
                break;
            case Component component when !component.IsDestroyed:
                DestroyComponent(component);
                break;
        }
    }

    /// <summary>The first active component of type <typeparamref name="T"/> (enabled, on an active object), in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (IsActive(c) && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends every active component of type <typeparamref name="T"/> (enabled, on an active object)
    /// to <paramref name="results"/>, in creation order, which is stable from run to run (an instance
    /// a template pool hands out counts as created then). While a scene is loading this includes
    /// components whose Awake has not run yet.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (IsActive(c) && c is T match)
            {
                results.Add(match);
            }
        }
    }

    private static bool IsActive(Component c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    /// <summary>Every active component of type <typeparamref name="T"/>, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results);
        return results;
    }

    /// <summary>The first live object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject obj in _objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// Applies the structural side of what callbacks did since the last call: component lists take in
    /// new components and drop destroyed ones, destroyed objects leave the hierarchy, and the physics
    /// world creates, rebuilds and removes bodies. The frame calls this between its phases.
    /// </summary>
    public void ApplyStructuralChanges()
    {
        if (_pendingLists.Count > 0)
        {
            foreach (Component c in _pendingLists)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                if ((c.Callbacks & ComponentCallbacks.Update) != 0)
                {
                    _updateList.Add(c);
                }

                if ((c.Callbacks & ComponentCallbacks.FixedUpdate) != 0)
                {
                    _fixedUpdateList.Add(c);
                }
            }

            _pendingLists.Clear();
        }

        if (_hasDestroyed)
        {
            _pendingStart.RemoveAll(s_isDestroyedComponent);
            foreach (GameObject obj in _objects)
            {
                if (obj.IsDestroyed)
                {
                    obj.ComponentList.Clear();
                    obj.Transform.Parent?.RemoveDestroyedChildren();
                }
                else
                {
                    obj.ComponentList.RemoveAll(s_isDestroyedComponent);
                }
            }

            _roots.RemoveAll(s_isDestroyedObject);
        }

        // Entries left behind by moves are skipped by every read, so they may wait for a destroy, or
        // until they are a fair share of the lists, rather than cost a pass over them at each move.
        if (_hasDestroyed || _movedAway * 4 > _components.Count)
        {
            _hasDestroyed = false;
            _movedAway = 0;
            _components.Compact(s_isDestroyedComponent);
            _updateList.Compact(s_isDestroyedComponent);
            _fixedUpdateList.Compact(s_isDestroyedComponent);
            _objects.Compact(s_isDestroyedObject);
        }

        Physics.ApplyPendingChanges();
    }

    /// <summary>Number of live objects (for tests and the soak checks).</summary>
    public int ObjectCount
    {
        get
        {
            int count = 0;
            foreach (GameObject obj in _objects)
            {
                if (!obj.IsDestroyed)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Number of live components (for tests and the soak checks).</summary>
    public int ComponentCount
    {
        get
        {
            int count = 0;
            foreach (Component c in _components)
            {
                if (!c.IsDestroyed)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal OrderedList<GameObject> AllObjects => _objects;

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Start may create components that need starting too: they wait for the next start point.
        _startingNow.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (Component c in _startingNow)
        {
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }

            if (!c.IsRunning)
            {
                // Disabled before it started: it starts when it is next enabled.
                continue;
            }

            c.Started = true;
            if ((c.Callbacks & ComponentCallbacks.Start) != 0)
            {
                CallbackGuard.Run(c, nameof(Component.Start), static c => c.Start());
            }
        }

        _startingNow.Clear();
    }

    internal void RunFixedUpdates()
    {
        OrderedList<Component> list = _fixedUpdateList;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list.At(i);
            if (c is not null && c.IsRunning && c.Started)
            {
                CallbackGuard.Run(c, nameof(Component.FixedUpdate), static c => c.FixedUpdate());
            }
        }
    }

    internal void RunUpdates()
    {
        OrderedList<Component> list = _updateList;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list.At(i);
            if (c is not null && c.IsRunning && c.Started)
            {
                CallbackGuard.Run(c, nameof(Component.Update), static c => c.Update());
            }
        }
    }

    /// <summary>Drops every object not marked to survive and gives the scene a fresh physics world.</summary>
    internal void Unload()
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            GameObject root = _roots[i];
            if (!root.SurvivesSceneLoads)
            {
                Destroy(root);
            }
        }

        ApplyStructuralChanges();
        Pool.Clear();
        _promisedObjects = 0;
        _promisedComponents = 0;
        Physics = Physics.Recreate();
    }

    /// <summary>
    /// Moves <paramref name="obj"/>, its children and their components to the newest place in the
    /// scene's order, as if they were created now: lookups, the roots, and the frame's callbacks
    /// then meet them after everything that exists already. A template pool does this as it hands
    /// out an instance it built earlier. The cost is an append per list, whatever the scene holds.
    /// </summary>
    internal void MoveToNewest(GameObject obj)
    {
        obj.SceneOrder = ++_lastOrder;
        _promisedObjects = Math.Max(0, _promisedObjects - 1);
        _objects.Add(obj);
        if (obj.Transform.Parent is null && _roots.Remove(obj))
        {
            _roots.Add(obj);
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsDestroyed)
            {
                component.SceneOrder = ++_lastOrder;
                _promisedComponents = Math.Max(0, _promisedComponents - 1);
                Register(component);
                _movedAway++;
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MoveToNewest(children[i].GameObject);
        }
    }

    /// <summary>
    /// Makes room in the scene's lists for objects and components still to be moved to the newest
    /// place, so moving them does not grow the lists, and keeps it as others come in.
    /// </summary>
    internal void MakeRoomFor(int objects, int components)
    {
        _promisedObjects += objects;
        _promisedComponents += components;
        KeepPromisedRoom();
    }

    private void KeepPromisedRoom()
    {
        if (_promisedObjects == 0 && _promisedComponents == 0)
        {
            return;
        }

        int objects = _promisedObjects;
        int components = _promisedComponents;
        _objects.EnsureCapacity(_objects.Count + objects);
        _components.EnsureCapacity(_components.Count + components);
        _pendingLists.EnsureCapacity(_pendingLists.Count + components);
        // The frame's lists take in what is still pending first, then the moved components again.
        _updateList.EnsureCapacity(_updateList.Count + _pendingLists.Count + components);
        _fixedUpdateList.EnsureCapacity(_fixedUpdateList.Count + _pendingLists.Count + components);
        _pendingStart.EnsureCapacity(_pendingStart.Count + components);
        _startingNow.EnsureCapacity(_startingNow.Count + components);
        _activating.EnsureCapacity(_activating.Count + objects);
    }

    private void Register(Component component)
    {
        _components.Add(component);
        if ((component.Callbacks & (ComponentCallbacks.Update | ComponentCallbacks.FixedUpdate)) != 0)
        {
            _pendingLists.Add(component);
        }

        KeepPromisedRoom();
    }

    internal Component AttachComponent(GameObject obj, Component component)
    {
        Runtime.MainThread.AssertMainThread("GameObject.AddComponent");
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to '{obj.Name}': it was destroyed.");
        }

        component.GameObject = obj;
        component.SceneOrder = ++_lastOrder;
        component.Callbacks = ComponentCallbackTable.For(component.GetType());
        obj.ComponentList.Add(component);
        if ((component.Callbacks & (ComponentCallbacks.Contacts | ComponentCallbacks.Triggers)) != 0 && ++obj.ContactListeners == 1)
        {
            Physics.OnContactListenerAdded(obj);
        }

        Register(component);

        if (obj.ActiveInHierarchy)
        {
            WakeAndEnable(component);
        }

        return component;
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            WakeAndEnable(component);
        }
        else
        {
            DisableRunning(component);
        }
    }

    /// <summary>Recomputes whether <paramref name="obj"/> is active in the hierarchy and runs the callbacks that follow.</summary>
    internal void RefreshActivity(GameObject obj)
    {
        bool parentActive = obj.Transform.Parent is null || obj.Transform.Parent.GameObject.ActiveInHierarchy;
        bool active = obj.ActiveSelf && parentActive && !obj.IsDestroyed;
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        if (active)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    internal void OnParentChanged(GameObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            if (!_roots.Contains(obj))
            {
                _roots.Add(obj);
            }
        }
        else
        {
            _roots.Remove(obj);
        }

        RefreshActivity(obj);
        Physics.OnHierarchyChanged(obj);
    }

    internal static string Describe(Component c, string callback) => $"{c.GetType().Name}.{callback} on '{c.Name}'";

    /// <summary>
    /// Activates several objects as one step, as a loading scene does: every object counts as active
    /// first, then the components wake in order, so an early Awake already finds the later objects.
    /// </summary>
    internal void ActivateTogether(IReadOnlyList<GameObject> objects)
    {
        List<GameObject> woken = _activating;
        int start = woken.Count;
        foreach (GameObject obj in objects)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            obj.SetActiveSelfSilently(true);
            bool parentActive = obj.Transform.Parent is null || obj.Transform.Parent.GameObject.ActiveInHierarchy;
            if (parentActive && !obj.ActiveInHierarchy)
            {
                MarkActive(obj, woken);
            }
        }

        WakeMarked(woken, start);
    }

    private readonly List<GameObject> _activating = new();

    private void Activate(GameObject obj)
    {
        List<GameObject> woken = _activating;
        int start = woken.Count;
        MarkActive(obj, woken);
        WakeMarked(woken, start);
    }

    private static void MarkActive(GameObject obj, List<GameObject> woken)
    {
        obj.ActiveInHierarchy = true;
        woken.Add(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed && !child.ActiveInHierarchy)
            {
                MarkActive(child, woken);
            }
        }
    }

    // Callbacks may activate more objects (appending after `end`) or deactivate marked ones, which
    // then skip their wake-up; the list is shared so nested activations reuse it.
    private void WakeMarked(List<GameObject> woken, int start)
    {
        for (int i = start; i < woken.Count; i++)
        {
            GameObject obj = woken[i];
            obj.Awoken = true;
            List<Component> components = obj.ComponentList;
            for (int j = 0; j < components.Count && obj.ActiveInHierarchy; j++)
            {
                WakeAndEnable(components[j]);
            }
        }

        woken.RemoveRange(start, woken.Count - start);
    }

    private void Deactivate(GameObject obj)
    {
        obj.ActiveInHierarchy = false;
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            DisableRunning(components[i]);
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveInHierarchy)
            {
                Deactivate(child);
            }
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            CallbackGuard.Run(c, nameof(Component.Awake), static c => c.Awake());
        }

        if (c.IsDestroyed || c.IsRunning || !c.Enabled || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.IsRunning = true;
        CallbackGuard.Run(c, nameof(Component.OnEnable), static c => c.OnEnable());
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
    }

    private void DisableRunning(Component c)
    {
        if (!c.IsRunning)
        {
            return;
        }

        c.IsRunning = false;
        Runtime.Routines.StopAll(c);
        CallbackGuard.Run(c, nameof(Component.OnDisable), static c => c.OnDisable());
    }

    private void DestroyObject(GameObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }

        MarkDestroyed(obj);
        _hasDestroyed = true;
    }

    private void MarkDestroyed(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            FinishComponent(c);
        }

        obj.IsDestroyed = true;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.IsDestroyed)
            {
                MarkDestroyed(children[i].GameObject);
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        DisableRunning(c);
        FinishComponent(c);
        _hasDestroyed = true;
    }

    private void FinishComponent(Component c)
    {
        Runtime.Routines.StopAll(c);
        Runtime.Scheduler.CancelAll(c);
        if (c.Awoken)
        {
            CallbackGuard.Run(c, nameof(Component.OnDestroy), static c => c.OnDestroy());
        }

        c.IsDestroyed = true;
        if ((c.Callbacks & (ComponentCallbacks.Contacts | ComponentCallbacks.Triggers)) != 0)
        {
            c.GameObject.ContactListeners--;
        }

        Physics.OnComponentDestroyed(c);
    }
}
