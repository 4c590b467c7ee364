/*
 * Tests how animator controllers are loaded from JSON files, from the error a faulty file gives to
 * the state an animator starts in. Tests that need their own files write them under a temporary
 * folder's Animators directory and read them through a ResourceStore rooted there, either directly
 * or by way of a TestWorld whose animators name the file. Direct loads throw a TemplateException,
 * while an animator that names a bad file logs one line and goes on without states. One test reads
 * the controllers shipped in the data folder instead.
 */
using Inkshield.Engine.Animation;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class AnimatorControllerFileTests : IDisposable
{
    private const string GoodClip = """{ "duration": 1, "tracks": [ { "property": "scale", "keys": [[0, 1], [1, 2]] } ] }""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets an empty
    /// folder of its own and Dispose removes it with whatever the case wrote.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("inkshield-animators-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each call makes a new store, so a test about caching or reloading has to keep one store and
    /// use it throughout, as the read-once test does.
    /// </summary>
    private ResourceStore Store() => new(_root, ComponentRegistry.CreateDefault(), LayerTable.Default);

    private void Write(string name, string json)
    {
        // CreateDirectory does nothing when the folder is already there, so a test may write
        // several files, or the same one twice to replace it.
        Directory.CreateDirectory(Path.Combine(_root, "Animators"));
        File.WriteAllText(Path.Combine(_root, "Animators", name + ".json"), json);
    }

    /// <summary>
    /// The location has to match exactly, while the last column need only be a part of the
    /// expectation. Most rows give a JSON path, but text that does not parse has none and gives a
    /// line and position counted from 1. In the last row the second line is two spaces, then "a": {
    /// "clip": }, which puts the stray closing brace at position 18.
    /// </summary>
    public static TheoryData<string, string, string> BadControllers => new()
    {
        // controller, JSON path (or line and position), part of what was expected
        { """{ "states": { "a": {} }, "layers": [] }""", "$.layers", "one of the keys defaultState, states, clips, transitions, $schema; 'layers' is not one" },
        { """{ "clips": {} }""", "$", "an object with \"states\"" },
        { """{ "states": {} }""", "$.states", "at least one state" },
        { """{ "states": { "a": {}, "a": {} } }""", "$.states.a", "'a' is given twice" },
        { """{ "states": { "any": {} } }""", "$.states.any", "a state name other than" },
        { """{ "states": { "a": {} }, "defaultState": "b" }""", "$.defaultState", "a state name, one of: a" },
        { """{ "states": { "a": { "clip": "walk" } } }""", "$.states.a.clip", "'walk' is not one of: " },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "size", "keys": [[0, 1]] } ] } } } }""", "$.states.a.clip.tracks[0].property", "one of sprite, position, rotation, scale, opacity, color" },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "scale", "keys": [] } ] } } } }""", "$.states.a.clip.tracks[0].keys", "at least one key" },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "scale", "keys": [[0, 1, "Bouncy"]] } ] } } } }""", "$.states.a.clip.tracks[0].keys[0][2]", "an ease, one of Linear, InSine" },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "scale", "keys": [[0.5, 1], [0.2, 2]] } ] } } } }""", "$.states.a.clip.tracks[0].keys[1][0]", "keys in time order; this one comes before 0.5 s" },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "position", "keys": [[0, 1]] } ] } } } }""", "$.states.a.clip.tracks[0].keys[0][1]", "an offset [x, y]" },
        { """{ "states": { "a": { "clip": { "tracks": [ { "property": "color", "keys": [[0, "red"]] } ] } } } }""", "$.states.a.clip.tracks[0].keys[0][1]", "a colour \"#rrggbb\" or \"#rrggbbaa\"" },
        { """{ "states": { "a": { "clip": { "duration": 0.5, "tracks": [ { "property": "scale", "keys": [[1, 2]] } ] } } } }""", "$.states.a.clip.duration", "a duration that covers every key; a key comes at 1 s" },
        { """{ "states": { "a": { "clip": { "loop": true } } } }""", "$.states.a.clip.loop", "a clip that lasts longer than 0 s to loop" },
        { "{ \"states\": { \"a\": { \"clip\": " + GoodClip + " } }, \"transitions\": [ { \"from\": \"a\", \"to\": \"b\", \"when\": [ { \"trigger\": \"go\" } ] } ] }", "$.transitions[0].to", "a state name, one of: a" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b" } ] }""", "$.transitions[0]", "a condition in \"when\" or an \"exitTime\"" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b", "when": [ { "bool": "x", "is": "yes" } ] } ] }""", "$.transitions[0].when[0].is", "true or false" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b", "when": [ { "int": "n", "equals": 1.5 } ] } ] }""", "$.transitions[0].when[0].equals", "a whole number" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b", "when": [ { "float": "f", "above": 1, "below": 2 } ] } ] }""", "$.transitions[0].when[0].below", "one test of above, below per condition" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b", "when": [ { "boolean": "x" } ] } ] }""", "$.transitions[0].when[0]", "a condition: {\"trigger\": name}" },
        { """{ "states": { "a": {}, "b": {} }, "transitions": [ { "from": "a", "to": "b", "toSelf": true, "exitTime": 1 } ] }""", "$.transitions[0].toSelf", "\"toSelf\" only on a transition from \"any\"" },
        { "{ \"states\": {\n  \"a\": { \"clip\": }\n} }", "line 2, position 18", "valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Each_fault_names_the_file_the_place_and_what_was_expected(string json, string location, string expected)
    {
        Write("bad", json);
        TemplateException e = Assert.Throws<TemplateException>(() => Store().LoadAnimatorController("Animators/bad"));

        Assert.Equal("Animators/bad.json", e.File);
        Assert.Contains(expected, e.Expected, StringComparison.Ordinal);
        // Building the whole message from e.Expected pins the location and the layout exactly,
        // although the row holds only a fragment of the expectation.
        Assert.Equal($"Animators/bad.json: {location}: expected {e.Expected}", e.Message);
    }

    [Fact]
    public void Every_shipped_controller_loads()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var store = new ResourceStore(data, ComponentRegistry.CreateDefault(), LayerTable.Default);
        string[] files = Directory.GetFiles(Path.Combine(data, "Animators"), "*.json");
        // Without this check an empty folder would let the loop below pass having loaded nothing.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            AnimatorController controller = store.LoadAnimatorController("Animators/" + Path.GetFileNameWithoutExtension(file));
            Assert.NotEmpty(controller.States);
        }
    }

    [Fact]
    public void A_bad_file_costs_one_error_line_and_its_animators_run_without_states()
    {
        // The only fault is the transition's target: "run" is not among the states, so the whole
        // controller is refused, though "idle" is valid by itself.
        Write("broken", """{ "states": { "idle": {} }, "transitions": [ { "from": "idle", "to": "run", "when": [ { "trigger": "go" } ] } ] }""");
        using var world = new TestWorld(resources: Store());
        var animators = new List<Animator>();
        for (int i = 0; i < 3; i++)
        {
            // The object is created inactive so that the controller's name is in place before
            // SetActive(true), which is when the animator looks the file up.
            Animator animator = world.Create($"Button{i}", active: false).AddComponent<Animator>();
            animator.controller = "Animators/broken";
            animator.GameObject.SetActive(true);
            animators.Add(animator);
        }

        world.Frames(3);

        string[] errors = world.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three animators name the same broken file and three frames pass, yet one line is logged:
        // the failure is reported once per file, not per animator or per frame.
        string error = Assert.Single(errors);
        Assert.Contains("Cannot load the animator controller 'Animators/broken': Animators/broken.json: $.transitions[0].to: expected a state name, one of: idle", error, StringComparison.Ordinal);
        foreach (Animator animator in animators)
        {
            Assert.Null(animator.Controller);
            Assert.Null(animator.CurrentState);
            // Parameters still work without a controller. The trigger stays set after a frame
            // because there is no transition to consume it.
            animator.SetTrigger("go");
            world.Frames(1);
            Assert.True(animator.GetTrigger("go"));
        }
    }

    [Fact]
    public void A_missing_file_is_one_error_line_too()
    {
        using var world = new TestWorld(resources: Store());
        Animator animator = world.Create("Pup", active: false).AddComponent<Animator>();
        animator.controller = "Animators/nope";
        animator.GameObject.SetActive(true);

        Assert.Null(animator.CurrentState);
        // A missing file has no place inside it to point at, so the error gives the root path "$".
        Assert.Contains("Animators/nope.json: $: expected an existing file", Assert.Single(world.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_is_read_once_and_shared_and_a_corrected_file_loads()
    {
        Write("walk", "{ \"states\": { \"walk\": { \"clip\": " + GoodClip + " } } }");
        // An empty "states" object is refused, which makes the first load of this file fail.
        Write("fixed", """{ "states": { } }""");
        ResourceStore store = Store();

        AnimatorController walk = store.LoadAnimatorController("Animators/walk");
        // The second load returns the same instance, so animators that name one file share one
        // controller.
        Assert.Same(walk, store.LoadAnimatorController("Animators/walk"));
        Assert.Equal("Animators/walk.json", walk.File);
        Assert.Equal("walk", walk.DefaultState.Name);

        Assert.Throws<TemplateException>(() => store.LoadAnimatorController("Animators/fixed"));
        Write("fixed", """{ "states": { "ok": {} } }""");
        // The same store succeeds once the file is rewritten, so a failed load is not remembered
        // the way a successful one is.
        Assert.Equal("ok", store.LoadAnimatorController("Animators/fixed").DefaultState.Name);

        // A path that climbs out of the root is refused for its "..", whether or not such a file
        // exists.
        TemplateException escaping = Assert.Throws<TemplateException>(() => store.LoadAnimatorController("../outside"));
        Assert.Contains("contains '..'", escaping.Expected, StringComparison.Ordinal);
    }

    [Fact]
    public void The_animator_binds_the_file_it_names_when_created()
    {
        // The default state is deliberately the second one listed, so the test can tell
        // "defaultState" from the fallback to the first state.
        Write("walk", "{ \"states\": { \"stand\": {}, \"walk\": { \"clip\": " + GoodClip + " } }, \"defaultState\": \"walk\" }");
        using var world = new TestWorld(resources: Store());
        Animator animator = world.Create("Walker", active: false).AddComponent<Animator>();
        animator.controller = "Animators/walk";
        animator.GameObject.SetActive(true);

        // No frame has run yet: activating the object is enough to bind the file and enter the
        // default state.
        Assert.Equal("walk", animator.CurrentState);
        world.Frames(30);
        // Thirty frames of 1/60 s are 0.5 s, half way through a clip that scales from 1 to 2,
        // hence 1.5.
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);
        Assert.Empty(world.LogText);
    }
}
