/*
 * Pins down the order in which components receive their callbacks, and what activation,
 * destruction and scene loads do to objects and to references held on them. Recorder appends each
 * callback to a journal, which the tests clear between steps so that an assertion covers one step
 * only. Time moves only when a test calls Frames, so whatever is asserted before that call
 * happened immediately. The scene load failure is tested in a world of its own that does not
 * rethrow exceptions.
 */
using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Writes every callback it receives, with its object's name, into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set before the object first becomes active, since Awake writes to it; Attach
        /// sees to that.
        /// </summary>
        public List<string> Journal = null!;
        /// <summary>
        /// Runs inside Awake, after the entry is written, so a test can create or destroy objects
        /// in the middle of a callback.
        /// </summary>
        public Action<Recorder>? OnAwake;

        protected internal override void Awake()
        {
            Journal.Add($"{Name}.Awake");
            OnAwake?.Invoke(this);
        }

        protected internal override void OnEnable() => Journal.Add($"{Name}.OnEnable");

        protected internal override void Start() => Journal.Add($"{Name}.Start");

        protected internal override void FixedUpdate() => Journal.Add($"{Name}.FixedUpdate");

        protected internal override void Update() => Journal.Add($"{Name}.Update");

        protected internal override void OnDisable() => Journal.Add($"{Name}.OnDisable");

        protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
    }

    private Recorder Attach(GameObject obj, List<string> journal, Action<Recorder>? onAwake = null)
    {
        // Awake runs inside AddComponent, so the journal has to be in place first: go through an
        // inactive object when the target is active.
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        Recorder r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        r.OnAwake = onAwake;
        // For a target that was active, Awake and OnEnable run inside this call, so both are in
        // the journal when Attach returns. A target that was inactive stays so and records
        // nothing.
        obj.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void Callbacks_follow_the_documented_order_through_a_whole_life()
    {
        var journal = new List<string>();
        GameObject a = _world.Create("A");
        Attach(a, journal);
        Assert.Equal(["A.Awake", "A.OnEnable"], journal);

        journal.Clear();
        _world.Frames(2); // 2/60 s: the first frame has no physics step yet, the second has one
        // Start comes before the first Update, and in a frame with a physics step FixedUpdate
        // comes before Update.
        Assert.Equal(["A.Start", "A.Update", "A.FixedUpdate", "A.Update"], journal);

        journal.Clear();
        a.SetActive(false);
        _world.Frames(1);
        a.SetActive(true);
        // The frame spent inactive adds no Update, and activating again brings OnEnable without a
        // second Awake.
        Assert.Equal(["A.OnDisable", "A.OnEnable"], journal);

        journal.Clear();
        _world.Scene.Destroy(a);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], journal);
        // The variable still holds the object; the comparison with null is true because the object
        // has been destroyed.
        Assert.True(a == null);
        _world.Frames(3);
        // The count is still the two entries from the destruction, so three more frames reached
        // nothing on the dead object.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void Inactive_parent_holds_back_awake_until_activation_and_disabling_a_parent_reaches_children()
    {
        var journal = new List<string>();
        GameObject parent = _world.Create("P", active: false);
        GameObject child = _world.Create("C", parent);
        // Neither call wakes anything: the parent is inactive itself, and the child, though active
        // on its own, sits under it.
        Attach(parent, journal);
        Attach(child, journal);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The parent finishes both of its callbacks before the child gets its first.
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["P.OnDisable", "C.OnDisable"], journal);
        // Switching the parent off leaves the child's own flag alone, which is why activating the
        // parent can bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var journal = new List<string>();
        GameObject a = _world.Create("A");
        Recorder r = Attach(a, journal);
        // Awake and OnEnable have already run inside Attach, but no frame has passed, so Start is
        // still owed.
        r.Enabled = false;
        _world.Frames(3);
        Assert.DoesNotContain("A.Start", journal);

        journal.Clear();
        r.Enabled = true;
        _world.Frames(1);
        // Only the first two entries and the last are checked, because a physics step may put a
        // FixedUpdate between Start and Update.
        Assert.Equal(["A.OnEnable", "A.Start"], journal.Take(2));
        Assert.Equal("A.Update", journal[^1]);
    }

    [Fact]
    public void Objects_created_and_destroyed_inside_callbacks_take_effect_at_once()
    {
        var journal = new List<string>();
        GameObject spawner = _world.Create("S");
        GameObject? spawned = null;
        // The callback runs within Attach, when the object is activated. The object therefore
        // destroys itself during its own Awake, and the assertions that follow see the result
        // without any frame in between.
        Attach(spawner, journal, r =>
        {
            spawned = _world.Create("Spawned");
            _world.Scene.Destroy(r.GameObject);
        });

        Assert.NotNull(spawned);
        Assert.True(spawner == null);
        Assert.Same(spawned, _world.Scene.Find("Spawned"));
        Assert.Null(_world.Scene.Find("S"));
        _world.Frames(1);
        Assert.Equal(1, _world.Scene.ObjectCount);
    }

    private sealed class Single : Component
    {
        /// <summary>
        /// Static, so it outlives the world; the test that uses it clears it at the start and at
        /// the end.
        /// </summary>
        public static Single? instances;

        protected internal override void Awake()
        {
            // Also true when the field holds a destroyed component, which lets the one from a
            // later load take its place.
            if (instances == null)
            {
                instances = this;
            }
        }
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_a_reference_to_a_destroyed_component_reads_as_absent()
    {
        Single.instances = null;
        _world.DefineScene("One", scene =>
        {
            scene.CreateObject("Level").AddComponent<Single>();
        });
        _world.DefineScene("Two", scene => scene.CreateObject("Other"));

        GameObject service = _world.Create("Service");
        // Service is made outside any scene definition and would go with the old scene if it were
        // not marked here.
        _world.Scene.KeepAcrossLoads(service);
        _world.Runtime.LoadSceneNow("One");
        // Kept to show later that the second load of One registers a different component.
        Single first = Single.instances!;
        Assert.True(first != null);

        _world.Runtime.LoadScene("Two");
        Assert.NotNull(_world.Scene.Find("Level")); // the load waits for the end of the frame
        _world.Frames(1);

        Assert.Equal("Two", _world.Scene.Name);
        Assert.NotNull(_world.Scene.Find("Service"));
        Assert.NotNull(_world.Scene.Find("Other"));
        Assert.Null(_world.Scene.Find("Level"));
        // Nothing has reset the field: it still refers to the component destroyed with scene One,
        // and reads as null for that reason.
        Assert.True(Single.instances == null);
        Assert.False(Engine.Core.EngineObject.IsAlive(Single.instances));

        // A fresh load registers the new one in place of the stale reference.
        _world.Runtime.LoadSceneNow("One");
        Assert.True(Single.instances != null);
        Assert.NotSame(first, Single.instances);
        Single.instances = null;
    }

    [Fact]
    public void Find_objects_of_type_lists_running_components_in_creation_order()
    {
        var names = new[] { "a", "b", "c", "d" };
        foreach (string n in names)
        {
            _world.Create(n).AddComponent<Marker>();
        }

        _world.Scene.Find("b")!.SetActive(false);
        _world.Scene.Find("c")!.GetComponent<Marker>()!.Enabled = false;

        List<Marker> found = _world.Scene.FindObjectsOfType<Marker>();
        // An inactive object (b) and a disabled component (c) are both left out; a and d keep the
        // order in which they were created.
        Assert.Equal(["a", "d"], found.Select(m => m.Name));
    }

    private sealed class Marker : Component
    {
    }
}

public sealed class SceneLoadFailureTests
{
    [Fact]
    public void A_scene_that_cannot_be_prepared_costs_one_error_line_and_the_current_scene_plays_on()
    {
        // With rethrowing off, the failed load ends up in the log and Frames returns normally.
        using var world = new TestWorld(rethrow: false);
        world.DefineScene("Fine", scene => scene.CreateObject("Fine"));
        world.Runtime.LoadSceneNow("Fine");

        world.Runtime.LoadScene("Missing");
        // The second frame shows that the failed request is dropped: if it were tried again, a
        // second error line would break the Single check below.
        world.Frames(2);

        Assert.Equal("Fine", world.Scene.Name);
        Assert.NotNull(world.Scene.Find("Fine"));
        Assert.Single(world.LogText.Split('\n'), line => line.Contains("Cannot load scene 'Missing'", StringComparison.Ordinal));
    }
}
