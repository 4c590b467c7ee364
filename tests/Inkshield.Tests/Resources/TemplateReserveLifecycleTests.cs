/*
 * Compares the journal of an instance taken from a reserved pool with that of a newly built one,
 * expecting the two to match once the pool hooks are filtered out. Probe components write each
 * callback through Note into the runtime's trace, and Lines reads those records back as strings.
 * SpawnLate and TakeToggleAndDestroy each play one scripted world; the tests run them with reserve
 * 0 for the baseline and reserve 1 for the pooled case. The prefab comes from a temporary folder
 * filled by the constructor, so each world must be built and used before Dispose deletes it.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

/// <summary>Writes each callback it gets, with the frame, into its runtime's trace.</summary>
public abstract class JournalProbe : Component
{
    /// <summary>
    /// Note records under this kind and Lines keeps only it, so the runtime's other trace events
    /// cannot disturb a comparison.
    /// </summary>
    public const string Kind = "life";

    /// <summary>
    /// Becomes the middle of each journal line. It must hold no space, because UpdateOrder splits
    /// lines on spaces and expects exactly three words.
    /// </summary>
    public string label = "";

    /// <summary>Writes every Update rather than the first only, so the journal shows the frame's order.</summary>
    public bool eachUpdate;

    /// <summary>
    /// Neither flag is ever reset, so deactivating and reactivating a probe does not make it write
    /// its first Update or first FixedUpdate again.
    /// </summary>
    private bool _updated;
    private bool _stepped;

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
        if (eachUpdate)
        {
            Note("Update");
        }
        else if (!_updated)
        {
            _updated = true;
            Note("first Update");
        }
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Gives lines such as "3 root Awake". As the frame number is part of the text, comparing two
    /// journals compares timing as well as order.
    /// </summary>
    protected void Note(string callback) => Runtime.Trace.Record(Kind, $"{Runtime.Time.FrameCount} {label} {callback}");
}

/// <summary>A journal probe that opts in to pooling and writes its hooks too.</summary>
[Loadable]
public sealed class LifecycleProbe : JournalProbe, IPooled
{
    void IPooled.OnPooled() => Note("OnPooled");

    void IPooled.OnTakenFromPool() => Note("OnTakenFromPool");
}

/// <summary>A journal probe that knows nothing of pools; as it wakes it writes what it sees of its scene.</summary>
[Loadable]
public sealed class PlainProbe : JournalProbe
{
    /// <summary>
    /// Records the position and the number of active PlainProbes at the moment of waking. The line
    /// therefore goes on after the word Awake, and tests must look for it with Contains rather than
    /// EndsWith.
    /// </summary>
    protected internal override void Awake()
    {
        Note($"Awake at {Transform.Position} among {Scene.FindObjectsOfType<PlainProbe>().Count} active");
    }
}

/// <summary>Spawns its template from inside a frame, as a hive's routine or a contact does.</summary>
[Loadable]
public sealed class LateSpawner : Component
{
    public Template? spawn;

    public Transform? under;

    /// <summary>
    /// Must run out within the twenty frames SpawnLate plays after adding the spawner, or there is
    /// no instance for it to find.
    /// </summary>
    public float after = 0.1f;

    /// <summary>
    /// The fields are read when the scheduled call fires, so they may be set after AddComponent but
    /// spawn must be set by then. With under left null, SpawnLate looks the instance up by name in
    /// the scene.
    /// </summary>
    protected internal override void Start() => Schedule(() => spawn!.Instantiate(Scene, under), after);
}

/// <summary>The engine side of reserved instances: their callbacks come when and as a new instance's do.</summary>
public sealed class TemplateReserveLifecycleTests : IDisposable
{
    /// <summary>
    /// Gravity is zero so that the pose depends on the spawn and not on how long the body has
    /// fallen. The offset and the rotation are non-zero, so a pose that ignored the template or the
    /// parent would show.
    /// </summary>
    private const string ProbeJson = """
        { "objects": [ {
            "name": "Probe", "position": [0.5, 3], "rotation": 30,
            "components": [
              { "type": "Rigidbody2D", "gravityScale": 0 },
              { "type": "CircleCollider2D", "radius": 0.3 },
              { "type": "LifecycleProbe", "label": "root" },
              { "type": "PlainProbe", "label": "plain" } ],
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

    /// <summary>
    /// Runs once at the scene's root and once under a moved and turned parent, where local and
    /// world pose differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reserved_instance_spawned_in_a_frame_gets_a_new_instances_callbacks_in_the_same_frames(bool underParent)
    {
        List<string> fresh = SpawnLate(reserve: 0, underParent, out Pose freshPose);
        List<string> reserved = SpawnLate(reserve: 1, underParent, out Pose reservedPose);

        // Only the reserved journal is filtered: a pool hook heard by the fresh instance would
        // break the equality.
        Assert.Equal(fresh, reserved.FindAll(line => !IsPoolHook(line)));
        // Pose is a record struct, so this compares each float exactly, with no tolerance.
        Assert.Equal(freshPose, reservedPose);

        // Taken out of the pool in the frame it wakes, just before it does.
        foreach (string label in new[] { "root", "child" })
        {
            // FindIndex gives -1 for a missing line, which the lower bound of 0 below refuses.
            int taken = reserved.FindIndex(line => line.EndsWith($" {label} OnTakenFromPool", StringComparison.Ordinal));
            int awake = reserved.FindIndex(line => line.EndsWith($" {label} Awake", StringComparison.Ordinal));
            Assert.InRange(taken, 0, awake - 1);
            // Swapping the callback's name keeps frame and label: "7 root Awake" becomes "7 root
            // OnTakenFromPool", so equality means both fell in the same frame.
            Assert.Equal(reserved[awake].Replace("Awake", "OnTakenFromPool", StringComparison.Ordinal), reserved[taken]);
        }
        // Equal journals could both lack a physics step; this shows the run was long enough to
        // reach one.
        Assert.Contains("first FixedUpdate", string.Join('\n', fresh));
    }

    /// <summary>
    /// The exact list at the end rules out Awake and OnEnable during the wait, and OnDisable and
    /// OnDestroy when the scene goes.
    /// </summary>
    [Fact]
    public void A_waiting_instance_hears_only_that_it_was_reserved_and_goes_with_its_scene_unwoken()
    {
        using var world = World();
        Template probe = Store(world).LoadTemplate("Prefabs/Probe");
        world.DefineScene("Other", _ => { });
        // Reserved before any frame has run, hence the frame number 0 in the expected lines, root
        // before child.
        probe.Reserve(world.Scene, 1);
        world.Frames(5);
        world.Runtime.LoadSceneNow("Other");
        world.Frames(1);

        Assert.Equal(["0 root OnPooled", "0 child OnPooled"], Lines(world));
        Assert.Equal(0, world.Scene.Pool.CountOf(probe));
    }

    // Taken frames after the fill, or at once (still waiting to join the frame's lists); in a crowded
    // scene the entries it leaves behind outlive several frames before they are compacted.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 60)]
    public void A_pooled_instance_is_an_inactive_object_to_the_scene_and_once_taken_runs_where_a_fresh_one_would(int framesBeforeTake, int crowd)
    {
        // Both journeys follow the same script and differ only in reserve. In the fresh one, Taken
        // minus Waiting is what one instance adds to the scene; the pooled one must show that
        // addition while still waiting.
        Journey fresh = TakeToggleAndDestroy(reserve: 0, framesBeforeTake, crowd);
        Journey pooled = TakeToggleAndDestroy(reserve: 1, framesBeforeTake, crowd);

        // Waiting, it is counted with the scene's objects and components, and no lookup finds it.
        Assert.Equal(fresh.Taken.Objects - fresh.Waiting.Objects, pooled.Waiting.Objects - fresh.Waiting.Objects);
        Assert.Equal(fresh.Taken.Components - fresh.Waiting.Components, pooled.Waiting.Components - fresh.Waiting.Components);
        Assert.Equal(["early", "late"], pooled.Waiting.Found);
        Assert.Null(pooled.Waiting.FoundByName);

        // Taken, it stands after "late", made after the pool was filled, exactly where a fresh one does.
        Assert.Equal(["early", "late", "root", "child"], pooled.Taken.Found);
        Assert.Equal(fresh.Taken.Found, pooled.Taken.Found);
        Assert.Equal((fresh.Taken.Objects, fresh.Taken.Components), (pooled.Taken.Objects, pooled.Taken.Components));
        Assert.Equal(fresh.Roots, pooled.Roots);

        // Every callback, every frame's update order, the deactivation and the reactivation match.
        Assert.Equal(fresh.Lines, pooled.Lines.FindAll(line => !IsPoolHook(line)));
        // The plain probe is absent because it writes "first Update", which makes a line of four
        // words that UpdateOrder passes over.
        Assert.Equal(["early", "late", "root", "child"], UpdateOrder(pooled.Lines, pooled.LastFrame));
        foreach (string label in new[] { "root", "child", "plain" })
        {
            // Contains, because the plain probe's Awake line carries its position and count after
            // the word.
            Assert.Single(pooled.Lines, line => line.Contains($" {label} Awake", StringComparison.Ordinal));
            Assert.Single(pooled.Lines, line => line.EndsWith($" {label} Start", StringComparison.Ordinal));
            // One OnEnable comes from waking and one from SetActive(true); below, one OnDisable
            // comes from SetActive(false) and one from Destroy.
            Assert.Equal(2, pooled.Lines.Count(line => line.EndsWith($" {label} OnEnable", StringComparison.Ordinal)));
            Assert.Equal(2, pooled.Lines.Count(line => line.EndsWith($" {label} OnDisable", StringComparison.Ordinal)));
        }

        // Back to the count before the instance existed in the fresh run. Had Destroy returned it
        // to the pool, its components would still be counted, as they were while it waited.
        Assert.Equal(fresh.Waiting.Components, pooled.AfterDestroy.Components);
    }

    [Fact]
    public void A_component_that_does_not_opt_in_sees_a_taken_instance_as_a_fresh_one()
    {
        List<string> fresh = TakeToggleAndDestroy(reserve: 0).Lines.FindAll(IsPlain);
        List<string> pooled = TakeToggleAndDestroy(reserve: 1).Lines.FindAll(IsPlain);

        Assert.Equal(fresh, pooled);
        // The template's own position is (0.5, 3), so <2, -1> shows the spawn position was in
        // place before Awake. The count of 1 is the probe itself, already active as it wakes.
        Assert.Contains(pooled, line => line.Contains("plain Awake at <2, -1> among 1 active", StringComparison.Ordinal));

        static bool IsPlain(string line) => line.Contains(" plain ", StringComparison.Ordinal);
    }

    /// <summary>
    /// The leading space makes the hook's name match as the whole last word of a line.
    /// </summary>
    private static bool IsPoolHook(string line) =>
        line.EndsWith(" OnPooled", StringComparison.Ordinal) || line.EndsWith(" OnTakenFromPool", StringComparison.Ordinal);

    /// <summary>
    /// Plays a spawn from inside a frame and returns the whole journal, destruction included. A
    /// reserve of 0 gives the baseline.
    /// </summary>
    private List<string> SpawnLate(int reserve, bool underParent, out Pose pose)
    {
        using var world = World();
        Template probe = Store(world).LoadTemplate("Prefabs/Probe");
        // Made even when the instance goes to the root, so that runs with and without a parent
        // share the same scene.
        GameObject parent = world.Create("Holder");
        parent.Transform.Position = new Vector2(-1f, 2f);
        parent.Transform.Rotation = 90f;
        probe.Reserve(world.Scene, reserve);
        // Lets the pool's fill settle for two frames before the spawner exists.
        world.Frames(2);

        LateSpawner spawner = world.Create("Spawner").AddComponent<LateSpawner>();
        spawner.spawn = probe;
        spawner.under = underParent ? parent.Transform : null;
        world.Frames(20);

        GameObject spawned = (underParent ? parent.Transform.Children[0].GameObject : world.Scene.Find("Probe"))!;
        Rigidbody2D body = spawned.GetComponent<Rigidbody2D>()!;
        // Read before the destruction below. It takes the body's position beside the transform's,
        // so a body left where it waited would show.
        pose = new Pose(spawned.Transform.LocalPosition, spawned.Transform.Position, spawned.Transform.Rotation, body.Position, body.IsSimulated);
        world.Scene.Destroy(spawned);
        // Gives the destruction a frame to reach the journal before it is read.
        world.Frames(1);
        return Lines(world);
    }

    /// <summary>
    /// Fills the pool between two probed objects, takes the instance out, then deactivates,
    /// reactivates and destroys it, writing down what the scene shows at each step.
    /// </summary>
    private Journey TakeToggleAndDestroy(int reserve, int framesBeforeTake = 2, int crowd = 0)
    {
        using var world = World();
        Template probe = Store(world).LoadTemplate("Prefabs/Probe");
        // The crowd carries no probe, so it adds to the counts but never to the journal or to the
        // labels found.
        for (int i = 0; i < crowd; i++)
        {
            world.Create("Crowd").AddComponent<SpriteRenderer>();
        }

        Probed(world, "early");
        probe.Reserve(world.Scene, reserve);
        Probed(world, "late");
        world.Frames(framesBeforeTake);
        SceneView waiting = View(world);

        GameObject taken = probe.Instantiate(world.Scene, new Vector2(2f, -1f), 0f);
        var probes = new List<LifecycleProbe>();
        taken.GetComponentsInChildren(probes);
        // Set before the next frame, so these probes write "Update" in each frame they run and
        // never "first Update".
        foreach (LifecycleProbe p in probes)
        {
            p.eachUpdate = true;
        }

        world.Frames(2);
        SceneView takenView = View(world);
        taken.SetActive(false);
        world.Frames(1);
        taken.SetActive(true);
        world.Frames(2);
        // Taken before the destruction, so that it names a frame in which the reactivated instance
        // still updated.
        long lastFrame = world.Runtime.Time.FrameCount;
        var roots = world.Scene.Roots.Select(r => r.Name).ToList();
        world.Scene.Destroy(taken);
        world.Frames(1);
        // The view here is the one after the destruction. Everything is copied into lists and
        // numbers before the world is disposed.
        return new Journey(waiting, takenView, View(world), roots, Lines(world), lastFrame);
    }

    private static void Probed(TestWorld world, string label)
    {
        LifecycleProbe probe = world.Create(label).AddComponent<LifecycleProbe>();
        probe.label = label;
        probe.eachUpdate = true;
    }

    /// <summary>
    /// Found keeps the order in which the scene returns the probes, so comparing it checks their
    /// place as well as their presence.
    /// </summary>
    private static SceneView View(TestWorld world) => new(
        world.Scene.ObjectCount,
        world.Scene.ComponentCount,
        world.Scene.FindObjectsOfType<LifecycleProbe>().Select(p => p.label).ToList(),
        world.Scene.Find("Probe")?.Name);

    private static List<string> UpdateOrder(List<string> lines, long frame)
    {
        var order = new List<string>();
        foreach (string line in lines)
        {
            string[] parts = line.Split(' ');
            if (parts.Length == 3 && parts[2] == "Update" && parts[0] == frame.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                order.Add(parts[1]);
            }
        }

        return order;
    }

    /// <summary>
    /// Keeps the order of the trace, which is what makes the journals comparable line by line.
    /// </summary>
    private static List<string> Lines(TestWorld world)
    {
        var lines = new List<string>();
        foreach (var e in world.Runtime.Trace.Events)
        {
            if (e.Kind == JournalProbe.Kind)
            {
                lines.Add(e.Name);
            }
        }

        return lines;
    }

    private TestWorld World()
    {
        // The template names its probes by type in JSON, so they are registered before the store
        // that reads it is built.
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        registry.Register(typeof(LifecycleProbe));
        registry.Register(typeof(PlainProbe));
        registry.Register(typeof(LateSpawner));
        var world = new TestWorld(resources: new ResourceStore(_root, registry, LayerTable.Default));
        // Switched on before the caller can create or reserve anything, so no early callback is
        // missed.
        world.Runtime.Trace.Enabled = true;
        return world;
    }

    private static ResourceStore Store(TestWorld world) => world.Runtime.Options.Resources!;

    private sealed record SceneView(int Objects, int Components, List<string> Found, string? FoundByName);

    /// <summary>
    /// Its lists compare by reference under record equality, so tests compare the members and never
    /// two journeys as wholes.
    /// </summary>
    private sealed record Journey(SceneView Waiting, SceneView Taken, SceneView AfterDestroy, List<string> Roots, List<string> Lines, long LastFrame);

    private readonly record struct Pose(Vector2 Local, Vector2 World, float Rotation, Vector2 Body, bool Simulated);
}
