using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

/// <summary>Writes each callback it gets, with the frame, into its runtime's trace.</summary>
[Loadable]
public sealed class LifecycleProbe : Component, IPooled
{
    public const string Kind = "life";

    public string label = "";

    private bool _updated;
    private bool _stepped;

    void IPooled.OnPooled() => Note("OnPooled");

    void IPooled.OnTakenFromPool() => Note("OnTakenFromPool");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate()
    {
        if (!_stepped)
        {
            _stepped = true;
            Note("first FixedUpdate");
        }
    }

    protected internal override void Update()
    {
        if (!_updated)
        {
            _updated = true;
            Note("first Update");
        }
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    private void Note(string callback) => Runtime.Trace.Record(Kind, $"{Runtime.Time.FrameCount} {label} {callback}");
}

/// <summary>Spawns its template from inside a frame, as a hive's routine or a contact does.</summary>
[Loadable]
public sealed class LateSpawner : Component
{
    public Template? spawn;

    public Transform? under;

    public float after = 0.1f;

    protected internal override void Start() => Schedule(() => spawn!.Instantiate(Scene, under), after);
}

/// <summary>The engine side of reserved instances: their callbacks come when and as a new instance's do.</summary>
public sealed class TemplateReserveLifecycleTests : IDisposable
{
    private const string ProbeJson = """
        { "objects": [ {
            "name": "Probe", "position": [0.5, 3], "rotation": 30,
            "components": [
              { "type": "Rigidbody2D", "gravityScale": 0 },
              { "type": "CircleCollider2D", "radius": 0.3 },
              { "type": "LifecycleProbe", "label": "root" } ],
            "children": [ { "name": "Child", "position": [0.5, 0], "components": [ { "type": "LifecycleProbe", "label": "child" } ] } ]
        } ] }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("inkshield-reserve-").FullName;

    public TemplateReserveLifecycleTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        File.WriteAllText(Path.Combine(_root, "Prefabs", "Probe.json"), ProbeJson);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reserved_instance_spawned_in_a_frame_gets_a_new_instances_callbacks_in_the_same_frames(bool underParent)
    {
        List<string> fresh = SpawnLate(reserve: 0, underParent, out Pose freshPose);
        List<string> reserved = SpawnLate(reserve: 1, underParent, out Pose reservedPose);

        Assert.Equal(fresh, reserved.FindAll(line => !IsPoolHook(line)));
        Assert.Equal(freshPose, reservedPose);

        // Taken out of the pool in the frame it wakes, just before it does.
        foreach (string label in new[] { "root", "child" })
        {
            int taken = reserved.FindIndex(line => line.EndsWith($" {label} OnTakenFromPool", StringComparison.Ordinal));
            int awake = reserved.FindIndex(line => line.EndsWith($" {label} Awake", StringComparison.Ordinal));
            Assert.InRange(taken, 0, awake - 1);
            Assert.Equal(reserved[awake].Replace("Awake", "OnTakenFromPool", StringComparison.Ordinal), reserved[taken]);
        }
        Assert.Contains("first FixedUpdate", string.Join('\n', fresh));
    }

    [Fact]
    public void A_waiting_instance_hears_only_that_it_was_reserved_and_goes_with_its_scene_unwoken()
    {
        using var world = World();
        Template probe = Store(world).LoadTemplate("Prefabs/Probe");
        world.DefineScene("Other", _ => { });
        probe.Reserve(world.Scene, 1);
        world.Frames(5);
        world.Runtime.LoadSceneNow("Other");
        world.Frames(1);

        Assert.Equal(["0 root OnPooled", "0 child OnPooled"], Lines(world));
        Assert.Equal(0, world.Scene.Pool.CountOf(probe));
    }

    private static bool IsPoolHook(string line) =>
        line.EndsWith(" OnPooled", StringComparison.Ordinal) || line.EndsWith(" OnTakenFromPool", StringComparison.Ordinal);

    private List<string> SpawnLate(int reserve, bool underParent, out Pose pose)
    {
        using var world = World();
        Template probe = Store(world).LoadTemplate("Prefabs/Probe");
        GameObject parent = world.Create("Holder");
        parent.Transform.Position = new Vector2(-1f, 2f);
        parent.Transform.Rotation = 90f;
        probe.Reserve(world.Scene, reserve);
        world.Frames(2);

        LateSpawner spawner = world.Create("Spawner").AddComponent<LateSpawner>();
        spawner.spawn = probe;
        spawner.under = underParent ? parent.Transform : null;
        world.Frames(20);

        GameObject spawned = (underParent ? parent.Transform.Children[0].GameObject : world.Scene.Find("Probe"))!;
        Rigidbody2D body = spawned.GetComponent<Rigidbody2D>()!;
        pose = new Pose(spawned.Transform.LocalPosition, spawned.Transform.Position, spawned.Transform.Rotation, body.Position, body.IsSimulated);
        world.Scene.Destroy(spawned);
        world.Frames(1);
        return Lines(world);
    }

    private static List<string> Lines(TestWorld world)
    {
        var lines = new List<string>();
        foreach (var e in world.Runtime.Trace.Events)
        {
            if (e.Kind == LifecycleProbe.Kind)
            {
                lines.Add(e.Name);
            }
        }

        return lines;
    }

    private TestWorld World()
    {
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        registry.Register(typeof(LifecycleProbe));
        registry.Register(typeof(LateSpawner));
        var world = new TestWorld(resources: new ResourceStore(_root, registry, LayerTable.Default));
        world.Runtime.Trace.Enabled = true;
        return world;
    }

    private static ResourceStore Store(TestWorld world) => world.Runtime.Options.Resources!;

    private readonly record struct Pose(Vector2 Local, Vector2 World, float Rotation, Vector2 Body, bool Simulated);
}
