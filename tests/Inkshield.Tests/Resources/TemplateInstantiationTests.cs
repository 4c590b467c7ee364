/*
 * Checks what comes out when a loaded template is built in a scene: overrides, settings on placed
 * templates, references, poses, spawn events and the clean-up after a failure. The tests load
 * fixtures through the store and instantiate them in the world's scene, or hand the store to a
 * TemplateSceneLoader and load a whole scene. They then compare objects by identity, because a
 * reference that leads to the wrong copy of a template would look right by name. World and store
 * are created anew for each test and use the same layer table, so layer numbers agree between
 * them.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

public sealed class TemplateInstantiationTests : IDisposable
{
    /// <summary>
    /// Built with the fixture layers, whose order gives the numbers asserted below: Default 0,
    /// Water 1, Player 2, Hazard 3.
    /// </summary>
    private readonly TestWorld _world = new(ResourceFixtures.Layers);
    private readonly ResourceStore _store = ResourceFixtures.Store();

    public TemplateInstantiationTests()
    {
        // Switched on before a test body runs: the check that a scene load records no spawn would
        // pass emptily with tracing off.
        _world.Runtime.Trace.Enabled = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Places Cup twice in one level, so that a reference bound to the wrong copy shows up.
    /// </summary>
    [Fact]
    public void Nested_instances_take_their_overrides_and_keep_their_own_references()
    {
        GameObject level = _store.LoadTemplate("Levels/Nested").Instantiate(_world.Scene);
        GameObject left = level.Transform.Children[0].GameObject;
        GameObject right = level.Transform.Children[1].GameObject;

        // Layer 3 is Hazard and 1 is Water in the fixture table.
        Assert.Equal(("LeftCup", "left", 3, true), (left.Name, left.Tag, left.Layer, left.ActiveSelf));
        Assert.Equal((new Vector2(-2, 1), 0f, new Vector2(2, 2)), (left.Transform.LocalPosition, left.Transform.LocalRotation, left.Transform.LocalScale));
        Assert.Equal(("Cup", "cup", 1, false), (right.Name, right.Tag, right.Layer, right.ActiveSelf));
        Assert.Equal((new Vector2(2, 1), 90f), (right.Transform.LocalPosition, right.Transform.LocalRotation));
        Assert.Equal(RigidbodyType2D.Kinematic, right.GetComponent<Rigidbody2D>()!.bodyType);

        // Each instance's inner references resolve inside that instance.
        foreach (GameObject cup in new[] { left, right })
        {
            // The search starts from the cup and not from the level, since both cups have a child
            // named Rim and a wider search could return the other one's.
            GameObject rim = cup.FindChild("Rim")!;
            ValueProbe inner = rim.GetComponent<ValueProbe>()!;
            Assert.Same(cup, inner.other);
            Assert.Same(cup.GetComponent<Rigidbody2D>(), inner.body);
            Assert.Same(rim.Transform, inner.anchor);
        }

        // Watcher belongs to the placing file, so its references go the other way, from the level
        // to the roots of the two instances and to a component on one of them.
        ValueProbe watcher = level.FindChild("Watcher")!.GetComponent<ValueProbe>()!;
        Assert.Same(left, watcher.other);
        Assert.Same(right.GetComponent<Rigidbody2D>(), watcher.body);
        Assert.Equal([left, right], watcher.targets);
    }

    [Fact]
    public void Overrides_apply_level_by_level_through_an_instance_of_an_instance()
    {
        GameObject outer = _store.LoadTemplate("Levels/Outer").Instantiate(_world.Scene);

        Assert.Equal(("Alias", "cup"), (outer.Name, outer.Tag));
        Assert.Equal((new Vector2(0, -1), new Vector2(3, 3)), (outer.Transform.LocalPosition, outer.Transform.LocalScale));
        // The instance of an instance adds no wrapper object: the root returned for Outer is the
        // very object that Rim, deep inside, refers to as its cup.
        Assert.Same(outer, outer.FindChild("Rim")!.GetComponent<ValueProbe>()!.other);
    }

    /// <summary>
    /// Settings written beside a placed template must change that one instance and nothing shared.
    /// The test reserves a pooled Cup, builds a level with differing settings on its cups, then
    /// makes fresh cups and expects the file's own values in them.
    /// </summary>
    [Fact]
    public void Settings_on_placed_templates_reach_each_instance_alone_with_references_into_the_placing_file()
    {
        Template cupTemplate = _store.LoadTemplate("Prefabs/Cup");
        // Reserved before the level is built, so a pooled copy is there to be spoiled: settings
        // that leaked into it or into the cached template would show in the fresh cups below.
        cupTemplate.Reserve(_world.Scene, 1);

        GameObject level = _store.LoadTemplate("Levels/Settings").Instantiate(_world.Scene);
        GameObject a = level.FindChild("A")!;
        GameObject b = level.FindChild("B")!;
        GameObject c = level.FindChild("C")!;
        ValueProbe probeA = a.FindChild("Rim")!.GetComponent<ValueProbe>()!;
        ValueProbe probeB = b.FindChild("Rim")!.GetComponent<ValueProbe>()!;
        ValueProbe probeC = c.FindChild("Rim")!.GetComponent<ValueProbe>()!;

        Assert.Equal((RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic), (a.GetComponent<Rigidbody2D>()!.bodyType, b.GetComponent<Rigidbody2D>()!.bodyType));
        Assert.Equal((3, "first", 5, 7), (probeA.count, probeA.label, probeB.count, probeC.count));
        // The text was recorded during Awake, so it proves order as well as values: the count and
        // both references to B were in place before A's probe woke.
        Assert.Equal("count=3 other=B body=B onFire=", probeA.SeenInAwake);
        Assert.Same(b.GetComponent<Rigidbody2D>(), probeA.body);
        Assert.Same(a, probeB.other);
        Assert.False(probeB.Enabled);
        Assert.Equal([a, b], probeC.targets);
        // D holds its cup one level further down, so this setting had to travel by child name
        // through Held to Rim.
        ValueProbe probeD = level.FindChild("D")!.FindChild("Held")!.FindChild("Rim")!.GetComponent<ValueProbe>()!;
        Assert.Equal(9, probeD.count);
        Assert.Same(a, probeD.other);

        // What was not set keeps the template's own values, references inside the instance included.
        Assert.Same(c, probeC.other);
        // Only the members named in the settings are replaced: C's probe got a new count and new
        // targets, yet its body still leads to C itself.
        Assert.Same(c.GetComponent<Rigidbody2D>(), probeC.body);
        Assert.Same(a.FindChild("Rim")!.Transform, probeA.anchor);

        // The template itself, from the cache and from the pool, is as its file says.
        foreach (GameObject fresh in new[] { cupTemplate.Instantiate(_world.Scene), _store.LoadTemplate("Prefabs/Cup").Instantiate(_world.Scene) })
        {
            ValueProbe probe = fresh.FindChild("Rim")!.GetComponent<ValueProbe>()!;
            Assert.Equal((0, "", true), (probe.count, probe.label, probe.Enabled));
            Assert.Same(fresh, probe.other);
            Assert.Equal(RigidbodyType2D.Kinematic, fresh.GetComponent<Rigidbody2D>()!.bodyType);
        }

        // No copy is left in reserve, so the pooled one has been handed out by now and its values
        // were covered by the checks above.
        Assert.Equal(0, _world.Scene.Pool.CountOf(cupTemplate));
    }

    /// <summary>
    /// Compares the two ways of placing a root under a parent: at the pose stored in the file, or
    /// at a pose given by the caller.
    /// </summary>
    [Fact]
    public void Instantiating_places_the_root_records_a_spawn_and_returns_it()
    {
        Template cup = _store.LoadTemplate("Prefabs/Cup");
        GameObject holder = _world.Create("Holder");
        holder.Transform.LocalPosition = new Vector2(10, 0);

        GameObject atStoredPose = cup.Instantiate(_world.Scene, holder.Transform);
        GameObject placed = cup.Instantiate(_world.Scene, new Vector2(1, 2), 45f, holder.Transform);

        Assert.Same(holder.Transform, atStoredPose.Transform.Parent);
        // The stored position is local to the parent: (5, 5) under a holder at (10, 0) gives (15,
        // 5).
        Assert.Equal(new Vector2(15, 5), atStoredPose.Transform.Position);
        // A given position is in world space instead, so the holder's offset is not added; the
        // scale still comes from the template.
        Assert.Equal(new Vector2(1, 2), placed.Transform.Position);
        Assert.Equal(45f, placed.Transform.Rotation);
        Assert.Equal(new Vector2(2, 2), placed.Transform.LocalScale);

        // Exactly one event per Instantiate call is expected, in call order, each carrying the
        // root's world position as an array of two floats.
        TraceEvent[] spawns = _world.Runtime.Trace.Events.Where(e => e.Kind == "spawn").ToArray();
        Assert.Equal(["Prefabs/Cup", "Prefabs/Cup"], spawns.Select(e => e.Name));
        Assert.Equal(new[] { 15f, 5f }, spawns[0].Fields["position"]);
        Assert.Equal(new[] { 1f, 2f }, spawns[1].Fields["position"]);
    }

    [Fact]
    public void A_scene_loads_every_root_with_references_across_them_and_no_spawn_events()
    {
        var loader = new TemplateSceneLoader(_store);
        // The scene name must be defined with its loader before LoadSceneNow can find it.
        _world.DefineScene("Game", loader);
        _world.Runtime.LoadSceneNow("Game");

        Assert.Equal(["Controller", "Player"], _world.Scene.Roots.Select(r => r.Name));
        GameObject player = _world.Scene.Roots[1];
        ValueProbe controller = _world.Scene.Roots[0].GetComponent<ValueProbe>()!;
        Assert.Same(player, controller.other);
        // Controller comes before Player in the scene, yet its Awake already saw the reference to
        // Player and the wired call. So references across roots are bound before the first Awake
        // runs.
        Assert.Equal("count=0 other=Player body=none onFire=Fire", controller.SeenInAwake);
        Assert.Equal(2, player.Layer);

        // The call was wired from the file to Player's CallTarget, whose counter goes from 0 to 1
        // when Fire runs.
        controller.onFire!.Invoke();
        Assert.Equal(1, player.GetComponent<CallTarget>()!.fired);
        Assert.DoesNotContain(_world.Runtime.Trace.Events, e => e.Kind == "spawn");
    }

    [Fact]
    public void A_scene_with_a_fault_anywhere_creates_nothing_and_the_current_scene_plays_on()
    {
        var loader = new TemplateSceneLoader(_store);
        _world.DefineScene("Broken", loader);
        GameObject current = _world.Create("Current");

        TemplateException e = Assert.Throws<TemplateException>(() => _world.Runtime.LoadSceneNow("Broken"));

        // The fault sits in the second object, so a loader that built objects as it read them
        // would have left the first one behind.
        Assert.Equal("Scenes/Broken.json: $.objects[1].components[0].count: expected an integer from -2147483648 to 2147483647", e.Message);
        // The one object counted is Current, created above.
        Assert.Equal(1, _world.Scene.ObjectCount);
        Assert.True(current != null);
    }

    [Fact]
    public void A_value_a_setter_refuses_while_binding_destroys_everything_created_and_wakes_nothing()
    {
        // Loading succeeds, because the refusal comes from PickyValue's setter, which throws for
        // values not above zero and runs only when an instance is bound.
        Template picky = _store.LoadTemplate("Prefabs/Picky");

        TemplateException e = Assert.Throws<TemplateException>(() => picky.Instantiate(_world.Scene));

        Assert.Equal("Prefabs/Picky.json", e.File);
        Assert.Equal("$.objects[0].children[0].components[0].Positive", e.JsonPath);
        // The setter's own exception surfaces as a TemplateException that adds file and path, with
        // the setter's text kept in Expected.
        Assert.Contains("must be above zero", e.Expected, StringComparison.Ordinal);
        Assert.Equal(0, _world.Scene.ObjectCount);
        // Two frames pass before the search, so that a wake-up or removal put off to a later frame
        // would have taken place.
        _world.Frames(2);
        Assert.Empty(_world.Scene.FindObjectsOfType<ValueProbe>());
    }

    /// <summary>
    /// Loading a file with two roots is allowed; the refusal comes from Instantiate, which has a
    /// single root to return.
    /// </summary>
    [Fact]
    public void Only_a_file_with_one_root_instantiates_as_a_template()
    {
        Template pair = _store.LoadTemplate("Prefabs/Pair");

        // The exception is not a TemplateException: the file is valid and the call is wrong for
        // it. Nothing may be created before the refusal, as the next check shows.
        Assert.Throws<InvalidOperationException>(() => pair.Instantiate(_world.Scene));
        Assert.Equal(0, _world.Scene.ObjectCount);

        // InstantiateAll accepts the same template and adds its roots in file order.
        pair.InstantiateAll(_world.Scene);
        Assert.Equal(["First", "Second"], _world.Scene.Roots.Select(r => r.Name));
    }
}
