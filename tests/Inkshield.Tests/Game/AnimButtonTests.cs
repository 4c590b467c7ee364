/*
 * Checks the animated button in two ways: live in a small TestWorld, and as data in the scene
 * templates. MakeButton builds a button on a canvas with the real animator controller; the tests
 * then show, press and release it, by direct calls or through the world's pointer, and read the
 * animator's pending triggers, its state or the button's scale. Triggers are used up as frames
 * run, so the moment of a check matters. The last test creates no objects but walks the templates
 * of the scenes and of whatever they refer to.
 */
using System.Numerics;
using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

public sealed class AnimButtonTests : IDisposable
{
    /// <summary>
    /// Used both to build the test button and to check the scenes, so the animation tested here is
    /// the one the scenes must name.
    /// </summary>
    private const string ButtonController = "Animators/button";

    /// <summary>
    /// Pending lists triggers in this order, so the expected texts read "click+loop" whichever was
    /// set first. A trigger missing from this list would go unnoticed.
    /// </summary>
    private static readonly string[] s_triggers = ["appear", "click", "loop", "release", "releaseloop"];

    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's objects, time
    /// scale or pointer; Dispose ends the world after it.
    /// </summary>
    private readonly TestWorld _world = new(resources: DataStore());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the data folder beside the test binaries, so these tests run against the game's own
    /// animator and scenes. It is static because the _world initialiser calls it.
    /// </summary>
    private static ResourceStore DataStore()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        return new ResourceStore(data, GameRegistry.Create(), LayerTable.LoadOrDefault(data));
    }

    /// <summary>A button laid out as the scenes lay them out: image, button, animator, then the animated button.</summary>
    private AnimButton MakeButton(bool loop, bool appear, bool usingAnimator = true, bool keepState = false)
    {
        Canvas canvas = _world.Create("Canvas").AddComponent<Canvas>();
        canvas.referenceWidth = 540f;
        canvas.referenceHeight = 960f;
        // Created inactive so that the components find their settings in place when
        // SetActive(true) first wakes them; an active object would start with the default loop and
        // appear values.
        GameObject obj = _world.Create("Button", canvas.GameObject, active: false);
        obj.Transform.Position = new Vector2(270, 480);
        obj.AddComponent<Image>().size = new Vector2(200, 100);
        obj.AddComponent<Button>();
        Animator animator = obj.AddComponent<Animator>();
        animator.controller = ButtonController;
        // Unscaled time lets the animation run while the time scale is zero, which the paused
        // press test relies on.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.keepStateOnDisable = keepState;
        AnimButton button = obj.AddComponent<AnimButton>();
        button.isloopButton = loop;
        button.isappear = appear;
        button.usingAnimator = usingAnimator;
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// Returns the triggers set but not yet consumed, joined by "+", or an empty text when none is
    /// waiting.
    /// </summary>
    private static string Pending(Animator animator)
    {
        var set = new List<string>();
        foreach (string trigger in s_triggers)
        {
            if (animator.GetTrigger(trigger))
            {
                set.Add(trigger);
            }
        }

        return string.Join("+", set);
    }

    private static void ResetAll(Animator animator)
    {
        foreach (string trigger in s_triggers)
        {
            animator.ResetTrigger(trigger);
        }
    }

    /// <summary>
    /// Reading the rows: appear wins over loop when both are on. A press sets click and clears a
    /// waiting release; a looping button also clears loop, a plain one leaves it. The release
    /// replaces click with releaseloop or release. With usingAnimator off nothing is pending at
    /// showing, yet the same state is reached after the first frames. A button whose animator kept
    /// its loop state does not ask for the loop again.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, string[]> Buttons => new()
    {
        // what, looping, appearing, usingAnimator, animator keeps its state when hidden;
        // then: triggers pending once shown, state after the first frames, pending after a press
        // (with "release" and "loop" set before it), after the release, pending when shown again
        { "plain", false, false, true, false, ["", "idle", "click+loop", "loop+release", ""] },
        { "looping", true, false, true, false, ["loop", "loop", "click", "releaseloop", "loop"] },
        { "looping, shown again still in its loop", true, false, true, true, ["loop", "loop", "click", "releaseloop", ""] },
        { "looping and appearing", true, true, true, false, ["appear", "appear", "click", "releaseloop", "appear"] },
        { "appearing", false, true, true, false, ["appear", "appear", "click+loop", "loop+release", "appear"] },
        { "looping, usingAnimator off", true, false, false, false, ["", "loop", "click", "releaseloop", ""] },
        { "looping and appearing, usingAnimator off", true, true, false, false, ["", "appear", "click", "releaseloop", ""] },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_fires_its_animator_triggers_as_it_is_shown_pressed_and_released(
        string what, bool loop, bool appear, bool usingAnimator, bool keepState, string[] expected)
    {
        AnimButton button = MakeButton(loop, appear, usingAnimator, keepState);
        Animator animator = button.buttonAnim!;
        // MakeButton adds no EventTrigger, so the animated button must have brought its own.
        Assert.NotNull(button.GetComponent<EventTrigger>());
        // Checked before any frame runs, since the animator's first step would consume the
        // trigger.
        Assert.Equal(expected[0], Pending(animator));

        _world.Frames(2);
        Assert.Equal(expected[1], animator.CurrentState);

        // Leftovers set by hand, to show which of them a press clears.
        animator.SetTrigger("release");
        animator.SetTrigger("loop");
        button.OnPointerDown();
        Assert.Equal(expected[2], Pending(animator));
        button.OnPointerUp();
        Assert.Equal(expected[3], Pending(animator));

        // Press and release came without a frame between them, and this drops their triggers, so
        // the animator never plays them. A looping button is therefore still in its loop when
        // hidden, and whatever is pending afterwards comes from the new showing alone.
        ResetAll(animator);
        _world.Frames(60);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        // Uses Assert.True instead of Equal so that the failure message can name the case.
        Assert.True(expected[4] == Pending(animator), $"{what}: shown again, pending '{Pending(animator)}'");
    }

    [Fact]
    public void A_press_shrinks_the_button_and_the_release_bounces_it_back_even_while_the_game_is_paused()
    {
        AnimButton button = MakeButton(loop: false, appear: false);
        Transform transform = button.Transform;
        _world.Runtime.Time.TimeScale = 0f;
        // The centre of the 540 by 960 canvas, where MakeButton puts the button, so the press
        // arrives through the pointer and not by a direct call.
        _world.Pointer.Position = new Vector2(270, 480);
        _world.Pointer.Down = true;
        _world.Frames(10);
        Assert.Equal("press", button.buttonAnim!.CurrentState);
        Assert.Equal(0.9f, transform.LocalScale.X, 3);

        _world.Pointer.Down = false;
        _world.Frames(1);
        Assert.Equal("release", button.buttonAnim.CurrentState);
        // The bounce overshoots for a few frames only, so the largest scale is tracked frame by
        // frame; looking just at the end would show 1 and miss it.
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            _world.Frames(1);
            widest = MathF.Max(widest, transform.LocalScale.X);
        }

        Assert.InRange(widest, 1.04f, 1.08f);
        Assert.Equal("idle", button.buttonAnim.CurrentState);
        Assert.Equal(Vector2.One, transform.LocalScale);
    }

    [Fact]
    public void An_appearing_button_pops_in_from_nothing_each_time_it_is_shown()
    {
        AnimButton button = MakeButton(loop: false, appear: true);
        // The second pass follows a hide and show, proving that the pop-in starts over and does
        // not stay at full size.
        for (int showing = 0; showing < 2; showing++)
        {
            _world.Frames(1);
            Assert.True(button.Transform.LocalScale.X < 0.1f, $"showing {showing}: {button.Transform.LocalScale}");
            _world.Seconds(0.2);
            // The range reaches above 1 because the pop-in may overshoot before it settles.
            Assert.InRange(button.Transform.LocalScale.X, 0.8f, 1.15f);
            _world.Seconds(0.5);
            Assert.Equal("idle", button.buttonAnim!.CurrentState);
            Assert.Equal(Vector2.One, button.Transform.LocalScale);

            button.GameObject.SetActive(false);
            button.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void Every_button_of_the_scenes_has_the_press_animation_and_the_click_sound()
    {
        ResourceStore store = DataStore();
        // Templates already visited. It keeps a template used in many places from being counted
        // twice, and stops the walk if templates refer to one another in a circle.
        var seen = new HashSet<Template>();
        var missing = new List<string>();
        int buttons = 0;
        foreach (string scene in new[] { "Scenes/Loading", "Scenes/Menu", "Scenes/Game" })
        {
            Template template = store.LoadTemplate(scene);
            foreach (TemplateObject root in template.Roots)
            {
                Check(root, scene);
            }
        }

        // Faulty buttons are collected first, so one failure lists them all.
        Assert.Empty(missing);
        // Guards against a walk that finds nothing, which would leave the missing list empty and
        // pass.
        Assert.True(buttons >= 20, $"only {buttons} buttons found");

        void Check(TemplateObject obj, string where)
        {
            // A placed template is followed into its own root, once, and reported under its own
            // path; the placing node itself is not examined further.
            if (obj.Instance is not null)
            {
                if (seen.Add(obj.Instance))
                {
                    Check(obj.Instance.Roots[0], obj.Instance.Path);
                }

                return;
            }

            // A full-screen backdrop that closes a panel is a button too, but not one to animate.
            if (obj.FindComponent(typeof(Button)) is not null && obj.Name != "Backdrop")
            {
                buttons++;
                bool animated = obj.FindComponent(typeof(AnimButton)) is not null && obj.FindComponent(typeof(SoundClick)) is not null;
                if (!animated || ControllerOf(obj) != ButtonController)
                {
                    missing.Add($"{where}: {obj.JsonPath} ({obj.Name})");
                }
            }

            foreach (TemplateComponent component in obj.Components)
            {
                // Panels and other objects may be named only in a component's field, to be created
                // during play, so resolved template references are followed as well as children.
                foreach (MemberAssignment assignment in component.Assignments)
                {
                    if (assignment.Value is TemplateValue.TemplateReference { Resolved: { } named } && seen.Add(named))
                    {
                        Check(named.Roots[0], named.Path);
                    }
                }
            }

            foreach (TemplateObject child in obj.Children)
            {
                Check(child, where);
            }
        }
    }

    /// <summary>
    /// Finds the controller path set as a constant on an Animator of this node. Gives null when
    /// there is no Animator or none of them sets such a path, and the caller then counts the button
    /// as faulty.
    /// </summary>
    private static string? ControllerOf(TemplateObject obj)
    {
        foreach (TemplateComponent component in obj.Components)
        {
            if (component.Descriptor.Type != typeof(Animator))
            {
                continue;
            }

            foreach (MemberAssignment assignment in component.Assignments)
            {
                if (assignment.Member.Name == "controller" && assignment.Value is TemplateValue.Constant { Value: string path })
                {
                    return path;
                }
            }
        }

        return null;
    }
}
