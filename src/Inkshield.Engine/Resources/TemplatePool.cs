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
/// <see cref="IPooled.OnPooled"/> once it is built. Until it is handed out it is an inactive object
/// whose components have not joined the scene's lists. When it is handed out (or activated by hand)
/// it joins them as if created then, its <see cref="IPooled"/> components hear
/// <see cref="IPooled.OnTakenFromPool"/>, and it is placed and activated, so Awake, OnEnable and
/// Start run in their usual order and frames.
/// <para>
/// An instance is handed out once and never taken back: one destroyed is destroyed for good, as a
/// fresh one is, so a reference kept to it reads as absent for ever. Handing a destroyed object out
/// again would bring such references back to life, the rule <see cref="EngineObject"/> forbids.
/// The instances belong to the scene and go with it when another scene loads.
/// </para>
/// </remarks>
internal sealed class TemplatePool
{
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
            count += !obj.IsDestroyed && obj.Parked ? 1 : 0;
        }

        return count;
    }

    /// <summary>Builds <paramref name="count"/> more instances of <paramref name="template"/> into the pool.</summary>
    public void Fill(Template template, int count, int objectsEach, int componentsEach)
    {
        _scene.MakeRoomFor(count * objectsEach, count * componentsEach);
        if (!_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            queue = new Queue<GameObject>(count);
            _waiting.Add(template, queue);
        }

        for (int i = 0; i < count; i++)
        {
            GameObject root = template.CreateForPool(_scene);
            NotifyPooled(root);
            queue.Enqueue(root);
        }
    }

    /// <summary>The oldest waiting instance of <paramref name="template"/>, let into the scene; false when none is left.</summary>
    public bool TryTake(Template template, out GameObject root)
    {
        if (_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            while (queue.TryDequeue(out GameObject? candidate))
            {
                // One destroyed, or activated by hand and so already let in, is no longer waiting.
                if (!candidate.IsDestroyed && candidate.Parked)
                {
                    _scene.Unpark(candidate);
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

    /// <summary>Tells the <see cref="IPooled"/> components of a new instance, root first, that it was built into the pool.</summary>
    private static void NotifyPooled(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPooled)
            {
                CallbackGuard.Run(components[i], nameof(IPooled.OnPooled), static c => ((IPooled)c).OnPooled());
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            NotifyPooled(children[i].GameObject);
        }
    }
}
