using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// The instances of templates that a scene built ahead (see <see cref="Template.Reserve"/>), each
/// waiting inactive until <see cref="Template.Instantiate(Scene, System.Numerics.Vector2, float, Transform?)"/>
/// hands it out in place of a new one, so that spawning in steady play (a hive letting out its
/// bees, an explosion) builds nothing.
/// </summary>
/// <remarks>
/// A pooled instance is bound from the template as a fresh one is, and none of its lifecycle
/// callbacks has run; its components that implement <see cref="IPooled"/> hear
/// <see cref="IPooled.OnPooled"/> once it is built. To the scene it is an ordinary inactive object
/// from then on. When it is handed out it moves to the newest place in the scene's order (see
/// <see cref="Scene.MoveToNewest"/>), so lookups and the frame's callbacks meet it where a fresh
/// instance would be; its <see cref="IPooled"/> components hear <see cref="IPooled.OnTakenFromPool"/>,
/// and it is placed and activated, so Awake, OnEnable and Start run in their usual order and
/// frames. One activated by hand before it is handed out is an ordinary object that was inactive,
/// and is no longer waiting.
/// <para>
/// An instance is handed out once and never taken back: one destroyed is destroyed for good, as a
/// fresh one is, so a reference kept to it reads as absent for ever. Handing a destroyed object out
/// again would bring such references back to life, the rule <see cref="EngineObject"/> forbids.
/// The instances belong to the scene and go with it when another scene loads.
/// </para>
/// </remarks>
internal sealed class TemplatePool
{
    private static readonly Action<Component> s_pooled = static c => ((IPooled)c).OnPooled();
    private static readonly Action<Component> s_taken = static c => ((IPooled)c).OnTakenFromPool();

    private readonly Scene _scene;
    private readonly Dictionary<Template, Queue<GameObject>> _waiting = new();

    public TemplatePool(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Instances of <paramref name="template"/> still waiting.</summary>
    public int CountOf(Template template)
    {
        if (!_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            return 0;
        }

        int count = 0;
        foreach (GameObject obj in queue)
        {
            count += IsWaiting(obj) ? 1 : 0;
        }

        return count;
    }

    /// <summary>Builds <paramref name="count"/> more instances of <paramref name="template"/> into the pool.</summary>
    public void Fill(Template template, int count, int objectsEach, int componentsEach)
    {
        if (!_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            queue = new Queue<GameObject>(count);
            _waiting.Add(template, queue);
        }

        for (int i = 0; i < count; i++)
        {
            GameObject root = template.CreateForPool(_scene);
            Tell(root, nameof(IPooled.OnPooled), s_pooled);
            queue.Enqueue(root);
        }

        _scene.MakeRoomFor(count * objectsEach, count * componentsEach);
    }

    /// <summary>The oldest waiting instance of <paramref name="template"/>, let into the scene; false when none is left.</summary>
    public bool TryTake(Template template, out GameObject root)
    {
        if (_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            while (queue.TryDequeue(out GameObject? candidate))
            {
                if (IsWaiting(candidate))
                {
                    _scene.MoveToNewest(candidate);
                    Tell(candidate, nameof(IPooled.OnTakenFromPool), s_taken);
                    root = candidate;
                    return true;
                }
            }
        }

        root = null!;
        return false;
    }

    /// <summary>Forgets every waiting instance; the scene destroys them with its other objects.</summary>
    public void Clear() => _waiting.Clear();

    // Destroyed, or activated by hand and so in use, it is no longer the pool's to hand out.
    private static bool IsWaiting(GameObject obj) => !obj.IsDestroyed && !obj.Awoken && !obj.ActiveInHierarchy;

    /// <summary>Runs <paramref name="call"/>, one of the hooks of <see cref="IPooled"/>, on each component of an instance that opts in, root first.</summary>
    private static void Tell(GameObject obj, string hook, Action<Component> call)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPooled && !components[i].IsDestroyed)
            {
                CallbackGuard.Run(components[i], hook, call);
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Tell(children[i].GameObject, hook, call);
        }
    }
}
