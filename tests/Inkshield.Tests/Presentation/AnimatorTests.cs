/*
 * Tests the Animator at run time: parameters, transitions, track evaluation, layering over values
 * set elsewhere, time scale, disabling and allocation. Most tests parse a controller from inline
 * JSON, attach it through MakeAnimator to an object in the shared TestWorld, set parameters and
 * then step the world in frames of 1/60 s before checking the state or the object's pose.
 * Transitions are covered by small text scripts that one test interprets against the Machine
 * controller. Expected numbers follow from the frame count, so changing a clip's duration or keys
 * means working them out again.
 */
using System.Globalization;
using System.Numerics;
using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class AnimatorTests : IDisposable
{
    // A small machine with a transition of every kind. Every state's clip is empty but for "jump"
    // (0.5 s) and "land" (0.2 s), which leave by exit time.
    private const string Machine = """
        {
          "states": {
            "idle": {}, "walk": {}, "rich": {}, "hurt": {}, "spin": {},
            "jump": { "clip": { "duration": 0.5 } },
            "land": { "clip": { "duration": 0.2 } }
          },
          "transitions": [
            { "from": "any", "to": "hurt", "when": [ { "trigger": "hurt" } ] },
            { "from": "any", "to": "spin", "when": [ { "trigger": "spin" } ], "toSelf": true },
            { "from": "idle", "to": "walk", "when": [ { "float": "speed", "above": 0.1 } ] },
            { "from": "idle", "to": "jump", "when": [ { "trigger": "jump" } ] },
            { "from": "idle", "to": "rich", "when": [ { "int": "coins", "above": 2 }, { "bool": "greedy" } ] },
            { "from": "walk", "to": "idle", "when": [ { "float": "speed", "below": 0.1 } ] },
            { "from": "walk", "to": "jump", "when": [ { "trigger": "jump" } ] },
            { "from": "jump", "to": "land", "exitTime": 1 },
            { "from": "land", "to": "idle", "exitTime": 1, "when": [ { "bool": "stuck", "is": false } ] },
            { "from": "hurt", "to": "idle", "when": [ { "bool": "recovered" } ] },
            { "from": "spin", "to": "idle", "when": [ { "int": "coins", "equals": 0 } ] }
          ]
        }
        """;

    /// <summary>
    /// Made anew for each test case, since xUnit creates an instance per case. Animators made
    /// within one test share its clock and its time scale.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Parses the JSON directly, so no file or store takes part. Assigning the controller to an
    /// animator on an active object enters the default state at once, which is why tests may check
    /// CurrentState or call Play before running a frame. Pass an object when it needs other
    /// components or children in place first.
    /// </summary>
    private Animator MakeAnimator(string json, GameObject? on = null)
    {
        Animator animator = (on ?? _world.Create("Actor")).AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(json, "Test.json");
        return animator;
    }

    [Fact]
    public void Without_a_controller_it_reports_back_what_was_set_and_has_no_state()
    {
        Animator animator = _world.Create("Pup").AddComponent<Animator>();
        Assert.Null(animator.CurrentState);
        Assert.False(animator.HasParameter("win"));
        Assert.False(animator.GetTrigger("win"));
        Assert.Equal(0, animator.GetInteger("lives"));

        animator.SetBool("scared", true);
        animator.SetTrigger("win");
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("lives", 3);
        _world.Frames(3); // no states, so nothing consumes the trigger

        Assert.True(animator.HasParameter("scared") && animator.HasParameter("win"));
        Assert.True(animator.GetBool("scared"));
        Assert.True(animator.GetTrigger("win"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("lives"));
        Assert.Null(animator.CurrentState);
        Assert.False(animator.IsInState("idle"));

        animator.ResetTrigger("win");
        animator.SetBool("scared", false);
        Assert.False(animator.GetTrigger("win"));
        Assert.False(animator.GetBool("scared"));
        // The four are scared, win, speed and lives. Resetting a trigger or setting a bool to
        // false clears the value but keeps the parameter.
        Assert.Equal(4, animator.ParameterCount);

        // The helper may run the pass more than once, so the passes are counted and the final
        // value is worked out from them. Starting from 3, two passes would leave lives at 2003.
        int passes = 0;
        long allocated = SteadyAllocation.OfPass(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                animator.SetFloat("speed", i);
                animator.SetTrigger("win");
                animator.SetInteger("lives", animator.GetInteger("lives") + 1);
            }

            passes++;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(3 + (1000 * passes), animator.GetInteger("lives"));
    }

    /// <summary>
    /// Scripts run step by step on <see cref="Machine"/>: "speed=0.5" (float), "coins=3" (int),
    /// "greedy=true" (bool), "jump!" (set trigger), "~jump" (reset trigger), "3f" (frames),
    /// "@walk" (the current state), "jump?" / "-jump?" (the trigger is pending or not),
    /// "t<0.1" (the state's time is below).
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "starts in the first state", "@idle" },
        { "a float moves it both ways", "speed=0.5 1f @walk speed=0 1f @idle" },
        { "a trigger fires once and is consumed", "jump! 1f @jump -jump?" },
        { "a reset trigger fires nothing", "jump! ~jump 3f @idle" },
        { "a trigger no transition of the state tests stays pending", "hurt! 1f @hurt jump! 5f @hurt jump? recovered=true 1f @idle 1f @jump -jump?" },
        { "exit time waits for the clip's end", "jump! 1f @jump 29f @jump 2f @land 10f @land 3f @idle" },
        { "exit time and a condition both hold", "stuck=true jump! 1f 31f @land 30f @land stuck=false 1f @idle" },
        { "every condition of a transition must hold", "coins=3 2f @idle greedy=true 1f @rich" },
        { "from any state, before the state's own", "speed=0.5 hurt! 1f @hurt" },
        { "from any state, out of a state with no way of its own", "jump! 1f @jump hurt! 1f @hurt" },
        { "from any state it does not restart its target, and the trigger waits", "hurt! 1f @hurt 6f hurt! 1f @hurt t>0.1 hurt? recovered=true 1f @idle 1f @hurt" },
        { "toSelf restarts the state", "spin! 1f @spin coins=1 6f spin! 1f @spin t<0.01 -spin?" },
        { "an int equality", "coins=5 spin! 1f @spin 3f @spin coins=0 1f @idle" },
        { "one transition a frame, the first in file order", "speed=0.5 jump! 1f @walk jump? 1f @jump" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Transitions_follow_the_parameters(string what, string script)
    {
        Animator animator = MakeAnimator(Machine);
        int step = 0;
        foreach (string token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            step++;
            // Built before the token acts, so a failure message shows the state the step started
            // in.
            string where = $"{what}: step {step} '{token}' in state {animator.CurrentState}";
            if (token.StartsWith('@'))
            {
                Assert.True(animator.IsInState(token[1..]), where);
                Assert.Equal(token[1..], animator.CurrentState);
            }
            else if (token.StartsWith('-') && token.EndsWith('?'))
            {
                // This form must be tried before the plain "?" one, which would otherwise take
                // "-jump?" as a question about a trigger named "-jump".
                Assert.False(animator.GetTrigger(token[1..^1]), where);
            }
            else if (token.EndsWith('?'))
            {
                Assert.True(animator.GetTrigger(token[..^1]), where);
            }
            else if (token.EndsWith('!'))
            {
                animator.SetTrigger(token[..^1]);
            }
            else if (token.StartsWith('~'))
            {
                animator.ResetTrigger(token[1..]);
            }
            else if (token.EndsWith('f') && int.TryParse(token[..^1], out int frames))
            {
                // For the exit-time script: "jump" lasts 0.5 s, or 30 frames. The first frame
                // enters it at time 0, so 29 more still leave it short of its end, and the next 2
                // carry it into "land" with a frame to spare for rounding. "land" lasts 0.2 s, or
                // 12 frames, so it holds after 10 more and has gone to "idle" after another 3.
                _world.Frames(frames);
            }
            else if (token.StartsWith("t<", StringComparison.Ordinal) || token.StartsWith("t>", StringComparison.Ordinal))
            {
                // Parsed with the invariant culture so that "0.1" means the same on a machine that
                // writes decimals with a comma.
                float bound = float.Parse(token[2..], CultureInfo.InvariantCulture);
                Assert.True(token[1] == '<' ? animator.StateTime < bound : animator.StateTime > bound, $"{where}: time {animator.StateTime}");
            }
            else
            {
                string[] pair = token.Split('=');
                // The name decides the type, because the script text does not carry it. Any name
                // other than speed and coins is taken as a bool, so a new float or int parameter
                // in Machine needs a case here, or bool.Parse throws on its number.
                switch (pair[0])
                {
                    case "speed":
                        animator.SetFloat(pair[0], float.Parse(pair[1], CultureInfo.InvariantCulture));
                        break;
                    case "coins":
                        animator.SetInteger(pair[0], int.Parse(pair[1], CultureInfo.InvariantCulture));
                        break;
                    default:
                        animator.SetBool(pair[0], bool.Parse(pair[1]));
                        break;
                }
            }
        }
    }

    [Fact]
    public void Tracks_evaluate_their_keys_with_the_ease_of_the_way_in()
    {
        // A key is a time, a value and an optional ease, and the ease shapes the way from the
        // previous key to this one. A single number for scale stands for both axes.
        AnimatorController controller = AnimatorController.Parse("""
            { "states": { "s": { "clip": { "duration": 1, "tracks": [
                { "property": "scale", "keys": [[0, 1], [0.5, [2, 3], "OutQuad"], [1, [2, 3]]] },
                { "property": "rotation", "keys": [[0.5, 90]] },
                { "property": "sprite", "keys": [[0.25, "Sprites/a"], [0.75, "#b"]] }
            ] } } } }
            """, "Test.json");
        // The tracks keep the order of the JSON, which the indexes below rely on.
        IReadOnlyList<AnimationTrack> tracks = controller.DefaultState.Clip!.Tracks;
        AnimationTrack scale = tracks[0];
        AnimationTrack rotation = tracks[1];
        AnimationTrack sprite = tracks[2];

        Assert.Equal(new Vector4(1, 1, 0, 0), scale.Evaluate(0f, Vector4.Zero));
        // Half way to the key at 0.5 s, x goes 1 + 1 × 0.75 = 1.75 and y goes 1 + 2 × 0.75 = 2.5.
        Assert.Equal(new Vector4(1.75f, 2.5f, 0, 0), scale.Evaluate(0.25f, Vector4.Zero)); // OutQuad(0.5) = 0.75
        Assert.Equal(new Vector4(2, 3, 0, 0), scale.Evaluate(0.5f, Vector4.Zero));
        Assert.Equal(new Vector4(2, 3, 0, 0), scale.Evaluate(0.9f, Vector4.Zero));
        // Past the last key the track holds that key's value, even at times beyond the clip's
        // duration.
        Assert.Equal(new Vector4(2, 3, 0, 0), scale.Evaluate(5f, Vector4.Zero));

        // A first key after 0 starts from the value the state began with.
        Assert.True(rotation.StartsFromCurrent);
        Assert.False(scale.StartsFromCurrent);
        Assert.Equal(30f, rotation.Evaluate(0f, new Vector4(30, 0, 0, 0)).X);
        // Half way from the starting 30 to the key's 90 at 0.5 s, with no ease given, is 60. After
        // the key the value stays 90.
        Assert.Equal(60f, rotation.Evaluate(0.25f, new Vector4(30, 0, 0, 0)).X);
        Assert.Equal(90f, rotation.Evaluate(0.75f, new Vector4(30, 0, 0, 0)).X);

        // Sprites step; before the first key there is none to show.
        Assert.Equal([-1, 0, 0, 1, 1], new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select(sprite.StepIndex).ToArray());
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_a_one_shot_clip_holds_its_end()
    {
        const string Json = """
            { "states": {
                "loop": { "clip": { "duration": 1, "loop": true, "tracks": [ { "property": "position", "keys": [[0, [0, 0]], [1, [4, 0]]] } ] } },
                "once": { "clip": { "duration": 1, "tracks": [ { "property": "position", "keys": [[0, [0, 0]], [1, [4, 0]]] } ] } }
            } }
            """;
        Animator looping = MakeAnimator(Json);
        Animator once = MakeAnimator(Json);
        // "loop" is listed first and so is the default state; the second animator has to be sent
        // to "once" by hand.
        once.Play("once");

        _world.Frames(15); // 0.25 s
        Assert.Equal(1f, looping.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, once.Transform.LocalPosition.X, 3);

        _world.Frames(60); // 1.25 s
        // At 1.25 s the looping clip has wrapped to 0.25 s, and a quarter of the way to 4 is 1
        // again. The one-shot clip stays at its last key, 4.
        Assert.Equal(1f, looping.Transform.LocalPosition.X, 3);
        // NormalizedTime is not wrapped: it counts completed loops too, so 1.25 means one full
        // round and a quarter.
        Assert.Equal(1.25f, looping.NormalizedTime, 3);
        Assert.Equal(4f, once.Transform.LocalPosition.X, 3);

        AnimationClip clip = looping.Controller!.DefaultState.Clip!;
        // The looping clip maps 2.5 s to the remainder 0.5 s, while the one-shot clip stops at its
        // duration of 1 s.
        Assert.Equal(0.5f, clip.LocalTime(2.5f), 4);
        Assert.Equal(1f, once.Controller!.FindState("once")!.Clip!.LocalTime(2.5f));
    }

    [Fact]
    public void Tracks_layer_over_what_the_scene_and_other_code_set()
    {
        GameObject pup = _world.Create("Pup");
        pup.Transform.LocalPosition = new Vector2(2, 1);
        pup.Transform.LocalScale = new Vector2(-2, 2); // flipped by game code
        SpriteRenderer renderer = pup.AddComponent<SpriteRenderer>();
        renderer.sprite = "Sprites/pup#idle";
        renderer.color = new Color(1, 1, 1, 0.8f);
        // Wing is a grandchild of the animated object, so the track's "target" has to be found by
        // name below the direct children.
        GameObject wing = _world.Create("Wing", _world.Create("Body", pup));
        wing.Transform.LocalRotation = 10f;

        Animator animator = MakeAnimator("""
            { "states": {
                "idle": { "clip": { "tracks": [ { "property": "sprite", "keys": [[0, "#idle"]] } ] } },
                "hit": { "clip": { "duration": 1, "tracks": [
                    { "property": "sprite", "keys": [[0, "#hit"]] },
                    { "property": "scale", "keys": [[0, 0.5]] },
                    { "property": "opacity", "keys": [[0, 0.5]] },
                    { "property": "position", "keys": [[0, [0, 0]], [1, [0, 3]]] },
                    { "target": "Wing", "property": "rotation", "keys": [[0, 20]] }
                ] } }
              },
              "transitions": [ { "from": "any", "to": "hit", "when": [ { "bool": "hit" } ] } ] }
            """, pup);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal("Sprites/pup#idle", renderer.sprite);

        // The bool stays true for the rest of the test. The transition from "any" has no "toSelf",
        // so it does not restart "hit" each frame, and the state's time runs on for the offsets
        // checked below.
        animator.SetBool("hit", true);
        _world.Frames(1);
        // A key of the form "#hit" replaces only the part after "#" and keeps the renderer's own
        // "Sprites/pup".
        Assert.Equal("Sprites/pup#hit", renderer.sprite);
        // Scale multiplies what the object had: (-2, 2) × 0.5 = (-1, 1), so the flip set by game
        // code survives.
        Assert.Equal(new Vector2(-1, 1), pup.Transform.LocalScale);
        // Opacity multiplies the colour's alpha as well: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, renderer.color.A, 5);
        // Rotation is added to the wing's own angle: 10 + 20 = 30.
        Assert.Equal(30f, wing.Transform.LocalRotation);

        // Something else moves the object while the offset plays: the two add up.
        _world.Frames(30); // 0.5 s into the state
        Assert.Equal(2f, pup.Transform.LocalPosition.X, 4);
        // The offset has run half of its 3 units, so y is the object's own 1 plus 1.5.
        Assert.Equal(2.5f, pup.Transform.LocalPosition.Y, 3);
        pup.Transform.LocalPosition += new Vector2(1, 0);
        _world.Frames(15);
        // The move of 1 made between frames is kept, so x is 2 + 1. In y the offset at 0.75 s is
        // 2.25, on top of the object's own 1.
        Assert.Equal(3f, pup.Transform.LocalPosition.X, 4);
        Assert.Equal(3.25f, pup.Transform.LocalPosition.Y, 3);

        // Game code picks another sprite: a track that does not change leaves it be.
        renderer.sprite = "Sprites/pup#win";
        _world.Frames(5);
        Assert.Equal("Sprites/pup#win", renderer.sprite);
    }

    [Fact]
    public void The_animator_runs_on_scaled_time_unless_told_otherwise()
    {
        const string Json = """
            { "states": { "grow": { "clip": { "duration": 1, "tracks": [ { "property": "scale", "keys": [[0, 1], [1, 2]] } ] } }, "done": {} },
              "transitions": [ { "from": "grow", "to": "done", "exitTime": 1 }, { "from": "done", "to": "grow", "when": [ { "trigger": "again" } ] } ] }
            """;
        Animator scaled = MakeAnimator(Json);
        Animator unscaled = MakeAnimator(Json);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;

        // Both animators share this clock. At scale 0 the scaled one stays at time 0 with its
        // first pose, while the unscaled one plays on and reaches 1.5 after 30 frames.
        _world.Runtime.Time.TimeScale = 0f;
        scaled.SetTrigger("again");
        _world.Frames(30);
        Assert.Equal(1f, scaled.Transform.LocalScale.X);
        Assert.Equal(0f, scaled.StateTime);
        Assert.True(scaled.GetTrigger("again"));
        Assert.Equal(1.5f, unscaled.Transform.LocalScale.X, 3);

        _world.Runtime.Time.TimeScale = 1f;
        _world.Frames(40);
        // Only the last 40 frames count for the scaled animator: 40/60 s gives a scale of about
        // 1.667. The unscaled one has had 70 frames, about 1.17 s, which is past the exit time at
        // 1 s.
        Assert.Equal(1.666f, scaled.Transform.LocalScale.X, 2);
        Assert.Equal("done", unscaled.CurrentState);
    }

    /// <summary>
    /// Switching the animator off either resets it to the default state or keeps the current one,
    /// as keepStateOnDisable says. The reset changes the state at once but not the pose, so the
    /// scale is still 2 while disabled. Enabling then applies the current state's clip, which gives
    /// 1 for "idle" and 2 for "busy".
    /// </summary>
    [Theory]
    [InlineData(false, "idle", 1f)]
    [InlineData(true, "busy", 2f)]
    public void Disabled_it_returns_to_the_default_state_unless_it_keeps_its_state(bool keep, string expected, float shownScale)
    {
        Animator animator = MakeAnimator("""
            { "states": { "idle": { "clip": { "tracks": [ { "property": "scale", "keys": [[0, 1]] } ] } },
                          "busy": { "clip": { "tracks": [ { "property": "scale", "keys": [[0, 2]] } ] } } },
              "transitions": [ { "from": "idle", "to": "busy", "when": [ { "bool": "work" } ] } ] }
            """);
        animator.keepStateOnDisable = keep;
        animator.SetBool("work", true);
        _world.Frames(1);
        Assert.Equal("busy", animator.CurrentState);

        // Switched off, it keeps its last pose.
        animator.Enabled = false;
        Assert.Equal(expected, animator.CurrentState);
        Assert.Equal(2f, animator.Transform.LocalScale.X);

        animator.Enabled = true;
        // No frame may run between enabling and these checks: "work" is still true, so an update
        // would lead from "idle" back to "busy" and hide the reset.
        Assert.Equal(expected, animator.CurrentState);
        Assert.Equal(shownScale, animator.Transform.LocalScale.X);
        Assert.True(animator.GetBool("work")); // parameters stay
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        GameObject actor = _world.Create("Actor");
        actor.AddComponent<SpriteRenderer>().sprite = "Sprites/actor";
        Animator animator = MakeAnimator("""
            { "states": {
                "a": { "clip": { "duration": 0.3, "loop": true, "tracks": [
                  { "property": "scale", "keys": [[0, 1], [0.15, [1.1, 0.9], "InOutSine"], [0.3, 1]] },
                  { "property": "color", "keys": [[0, "#ffffff"], [0.3, "#ff000080"]] },
                  { "property": "sprite", "keys": [[0, "#x"], [0.1, "#y"]] } ] } },
                "b": { "clip": { "duration": 0.1, "tracks": [ { "property": "position", "keys": [[0.1, [1, 1], "OutBack"]] } ] } }
              },
              "transitions": [
                { "from": "any", "to": "b", "when": [ { "trigger": "go" }, { "float": "f", "above": -1 } ] },
                { "from": "b", "to": "a", "exitTime": 1, "when": [ { "int": "n", "notEquals": 7 } ] }
              ] }
            """, actor);
        // The frames up to the measurement are a warm-up. They set each parameter once and take
        // the machine through "b" and back to "a", so that one-time work is done before
        // allocations are counted.
        _world.Frames(2);
        animator.SetTrigger("go");
        animator.SetFloat("f", 0);
        animator.SetInteger("n", 0);
        _world.Frames(30);

        // Room for the two state names is reserved here, so adding them inside the measured pass
        // does not make the set grow.
        var states = new HashSet<string>(4);
        long allocated = SteadyAllocation.OfPass(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                if (i % 50 == 0)
                {
                    animator.SetTrigger("go");
                }

                // Calls the animator directly instead of running world frames, so only its own
                // work is measured.
                animator.Update();
                // Samples fall at two kinds of step. On multiples of 50 the trigger has just been
                // used and the state is "b"; on the odd multiples of 25 the short clip of "b" is
                // long over and the machine is back in "a".
                if (i % 25 == 0)
                {
                    states.Add(animator.CurrentState!);
                }
            }
        });

        // Shows that the measured pass really went through both states; a count of zero from an
        // animator that never changed state would prove little.
        Assert.Equal(["a", "b"], states.Order());
        Assert.Equal(0, allocated);
    }
}
