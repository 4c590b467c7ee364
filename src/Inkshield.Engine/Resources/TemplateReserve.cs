using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// The instances of templates that a scene built ahead (see <see cref="Template.Reserve"/>), each
/// waiting inactive until <see cref="Template.Instantiate(Scene, System.Numerics.Vector2, float, Transform?)"/>
/// hands it out in place of a new one.
/// </summary>
/// <remarks>
/// An instance is handed out once and never taken back: one destroyed is destroyed for good, as a
/// fresh one is, so a reference kept to it reads as absent for ever. Handing a destroyed object out
/// again would bring such references back to life, the rule <see cref="EngineObject"/> forbids.
/// The instances belong to the scene and go with it when another scene loads.
/// </remarks>
internal sealed class TemplateReserve
{
    private readonly Scene _scene;
    private readonly Dictionary<Template, Queue<GameObject>> _waiting = new();

    public TemplateReserve(Scene scene)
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

    public void Add(Template template, GameObject root)
    {
        if (!_waiting.TryGetValue(template, out Queue<GameObject>? queue))
        {
            queue = new Queue<GameObject>();
            _waiting.Add(template, queue);
        }

        queue.Enqueue(root);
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
}
