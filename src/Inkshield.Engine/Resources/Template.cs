using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;

namespace Inkshield.Engine.Resources;

/// <summary>
/// A parsed template or scene file, checked through and immutable: instantiating it cannot fail on
/// anything the file says. Get one from <see cref="ResourceStore.LoadTemplate"/>.
/// </summary>
/// <remarks>
/// Instantiation creates every object and component first under an inactive root, then sets every
/// member (references included), and only then activates the root, so each Awake and OnEnable sees
/// its fields already bound. If anything throws on the way, whatever was created is destroyed again.
/// </remarks>
public sealed class Template
{
    public const string SpawnEventKind = "spawn";

    /// <summary>
    /// The most objects one <see cref="Reserve"/> builds ahead. A count is level data, and a wild
    /// one (a hive of a billion bees) would otherwise hold the level's load until memory ran out.
    /// </summary>
    public const int MaxReservedObjects = 4096;

    private readonly TemplateObject[] _roots;
    private readonly TemplateComponent[] _components;
    private readonly InstanceSetting[] _settings;
    private readonly int _objectCount;
    private readonly string _file;

    internal Template(string path, string file, TemplateObject[] roots, TemplateComponent[] components, InstanceSetting[] settings, int objectCount)
    {
        Path = path;
        _file = file;
        _roots = roots;
        _components = components;
        _settings = settings;
        _objectCount = objectCount;
    }

    /// <summary>The resource path it was loaded from ("Prefabs/Bee"), or the file path for a file loaded directly.</summary>
    public string Path { get; }

    /// <summary>The number of top-level objects: 1 for a template, any number for a scene.</summary>
    public int RootCount => _roots.Length;

    internal IReadOnlyList<TemplateObject> Roots => _roots;

    /// <summary>Instantiates the template at its root's stored local pose under <paramref name="parent"/>.</summary>
    /// <returns>The root object.</returns>
    public GameObject Instantiate(Scene scene, Transform? parent = null) => InstantiateRoot(scene, parent, null, 0f);

    /// <summary>Instantiates the template with its root at a world <paramref name="position"/> and <paramref name="rotation"/> (degrees).</summary>
    /// <returns>The root object.</returns>
    public GameObject Instantiate(Scene scene, Vector2 position, float rotation, Transform? parent = null) =>
        InstantiateRoot(scene, parent, position, rotation);

    /// <summary>
    /// Builds <paramref name="count"/> instances ahead into <paramref name="scene"/>'s template pool
    /// (see <see cref="TemplatePool"/>), so that later instantiations in steady play (a hive letting
    /// out its bees, an explosion) hand them out instead of building anew. Each call adds to what
    /// earlier calls reserved: a spawner declares what it will spawn, when its scene loads.
    /// </summary>
    /// <remarks>
    /// A handed-out instance is placed and activated as a fresh one is, so Awake, OnEnable and Start
    /// run in their usual order and frames. When the pool runs dry, instantiation builds anew. A call
    /// builds at most <see cref="MaxReservedObjects"/> objects and logs an error when asked for more.
    /// </remarks>
    public void Reserve(Scene scene, int count)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_roots.Length != 1)
        {
            throw new InvalidOperationException(
                $"{_file} lists {_roots.Length} top-level objects; only a file with one can be reserved as a template.");
        }

        if (count <= 0)
        {
            return;
        }

        scene.Runtime.MainThread.AssertMainThread("Template.Reserve");
        int most = Math.Max(1, MaxReservedObjects / _objectCount);
        if (count > most)
        {
            scene.Runtime.Log.Error($"{Path}: {count} instances asked to be built ahead, {most} are; the rest are built as they spawn.");
            count = most;
        }

        scene.Pool.Fill(this, count, _objectCount, _components.Length);
    }

    /// <summary>Instantiates every top-level object, as a scene file wants; references may cross between them.</summary>
    public void InstantiateAll(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var instance = new InstanceState(_objectCount, _components.Length);
        try
        {
            foreach (TemplateObject root in _roots)
            {
                Create(scene, null, root, root, instance, holdInactive: true);
            }

            Bind(instance);
            var active = new List<GameObject>(_roots.Length);
            foreach (TemplateObject root in _roots)
            {
                if (root.Active)
                {
                    active.Add(instance.Objects[root.Slot]);
                }
            }

            scene.ActivateTogether(active);
        }
        catch (Exception)
        {
            foreach (TemplateObject root in _roots)
            {
                scene.Destroy(instance.Objects[root.Slot]);
            }

            throw;
        }
    }

    public override string ToString() => Path;

    /// <summary>Creates and binds this template as an object of another file, with that file's look; not yet activated.</summary>
    internal GameObject CreateNested(Scene scene, Transform? parent, TemplateObject look, bool holdInactive, out InstanceState instance)
    {
        TemplateObject root = _roots[0];
        instance = new InstanceState(_objectCount, _components.Length);
        try
        {
            GameObject obj = Create(scene, parent, root, look, instance, holdInactive);
            Bind(instance);
            return obj;
        }
        catch (Exception)
        {
            scene.Destroy(instance.Objects[root.Slot]);
            throw;
        }
    }

    private GameObject InstantiateRoot(Scene scene, Transform? parent, Vector2? position, float rotation)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_roots.Length != 1)
        {
            throw new InvalidOperationException(
                $"{_file} lists {_roots.Length} top-level objects; only a file with one can be instantiated as a template (a scene file is loaded with InstantiateAll).");
        }

        TemplateObject root = _roots[0];
        if (scene.Pool.TryTake(this, out GameObject reserved))
        {
            // Built at the root with the template's local pose: under a parent it keeps that pose
            // as its local one, as an object created there does.
            try
            {
                reserved.Transform.SetParent(parent, worldPositionStays: false);
                Place(reserved, root, position, rotation);
            }
            catch (Exception)
            {
                scene.Destroy(reserved);
                throw;
            }

            RecordSpawn(scene.Runtime.Trace, reserved);
            return reserved;
        }

        var instance = new InstanceState(_objectCount, _components.Length);
        GameObject obj;
        try
        {
            obj = Create(scene, parent, root, root, instance, holdInactive: true);
            Bind(instance);
            Place(obj, root, position, rotation);
        }
        catch (Exception)
        {
            scene.Destroy(instance.Objects[root.Slot]);
            throw;
        }

        RecordSpawn(scene.Runtime.Trace, obj);
        return obj;
    }

    private static void Place(GameObject obj, TemplateObject root, Vector2? position, float rotation)
    {
        if (position is Vector2 p)
        {
            obj.Transform.SetPositionAndRotation(p, rotation);
        }

        if (root.Active)
        {
            obj.SetActive(true);
        }
    }

    /// <summary>Creates and binds an instance for <paramref name="scene"/>'s pool, inactive.</summary>
    internal GameObject CreateForPool(Scene scene) => CreateNested(scene, null, _roots[0], holdInactive: true, out _);

    private GameObject Create(Scene scene, Transform? parent, TemplateObject node, TemplateObject look, InstanceState instance, bool holdInactive)
    {
        GameObject obj;
        if (node.Instance is Template nested)
        {
            obj = nested.CreateNested(scene, parent, look, holdInactive, out InstanceState built);
            instance.Objects[node.Slot] = obj;
            instance.Nest(node.Slot, built);
            return obj;
        }

        obj = scene.CreateObject(look.Name, parent, active: look.Active && !holdInactive);
        instance.Objects[node.Slot] = obj;
        obj.Tag = look.Tag;
        obj.Layer = look.Layer;
        Transform transform = obj.Transform;
        transform.LocalPosition = look.Position;
        transform.LocalRotation = look.Rotation;
        transform.LocalScale = look.Scale;

        foreach (TemplateComponent component in node.Components)
        {
            instance.Components[component.Slot] = obj.AddComponent(component.Descriptor.Type);
        }

        foreach (TemplateObject child in node.Children)
        {
            Create(scene, transform, child, child, instance, holdInactive: false);
        }

        return obj;
    }

    private void Bind(InstanceState instance)
    {
        foreach (TemplateComponent entry in _components)
        {
            Component component = instance.Components[entry.Slot];
            foreach (MemberAssignment assignment in entry.Assignments)
            {
                assignment.Apply(component, instance, _file);
            }

            if (entry.Enabled is bool enabled)
            {
                component.Enabled = enabled;
            }
        }

        // The placed templates are bound by now, so what this file sets on them overrides their own values.
        foreach (InstanceSetting setting in _settings)
        {
            setting.Apply(instance, _file);
        }
    }

    private void RecordSpawn(EventTrace trace, GameObject root)
    {
        if (!trace.Enabled)
        {
            return;
        }

        Vector2 p = root.Transform.Position;
        trace.Record(SpawnEventKind, Path, new Dictionary<string, object?> { ["position"] = new[] { p.X, p.Y } });
    }
}
