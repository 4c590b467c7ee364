/*
 * Checks how the event system finds the UI element under the pointer and which components hear
 * about it. Tests lay out canvases and images in a TestWorld, then either ask for hits directly
 * through RaycastAll and IsPointerOverUI, or move a scripted pointer and run a frame so that
 * presses, releases and clicks are delivered. Handlers append to a journal list, and the tests
 * compare its order. Layouts use a reference of 540 × 960, which lets most tests treat canvas and
 * screen pixels as the same.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// A fresh world for each test case, as xUnit creates the class anew for each. Canvases, and
    /// whatever a hit test keeps for the next one, therefore do not leak between cases.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Writes the pointer events it hears, with its object's name, into a shared journal.</summary>
    private sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Has to be assigned before the first pointer event. Several recorders may share one list,
        /// which is what makes the order between them visible.
        /// </summary>
        public List<string> Journal = null!;
        public bool ThrowOnDown;

        public void OnPointerDown()
        {
            // Written before the throw, so the journal shows that a broken handler was called.
            Journal.Add($"{Name}.down");
            if (ThrowOnDown)
            {
                throw new InvalidOperationException("broken handler");
            }
        }

        public void OnPointerUp() => Journal.Add($"{Name}.up");

        public void OnPointerClick() => Journal.Add($"{Name}.click");
    }

    /// <summary>
    /// An empty component that gives a MethodCall an object to refer to. The work is done by the
    /// delegate passed to the call, so no method of that name is needed here.
    /// </summary>
    private sealed class ClickTarget : Component
    {
    }

    // These layouts are authored for a 540 × 960 reference, so on the default screen a canvas pixel
    // is a screen pixel.
    private Canvas MakeCanvas(string name, int sortingOrder = 0)
    {
        Canvas canvas = _world.Create(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.referenceWidth = 540f;
        canvas.referenceHeight = 960f;
        return canvas;
    }

    /// <summary>An image centred on (<paramref name="x"/>, <paramref name="y"/>) in canvas pixels, whatever its parent.</summary>
    private Image MakeImage(string name, GameObject parent, float x, float y, float width, float height)
    {
        GameObject obj = _world.Create(name, parent);
        // The position is set in world terms after parenting, which is why x and y mean the same
        // for a nested image as for one directly below the canvas.
        obj.Transform.Position = new Vector2(x, y);
        Image image = obj.AddComponent<Image>();
        image.size = new Vector2(width, height);
        return image;
    }

    /// <summary>
    /// Returns the names in the order RaycastAll filled the list, which is front to back. It reads
    /// the layout as it stands and needs no frame.
    /// </summary>
    private List<string> HitNames(float x, float y)
    {
        var hits = new List<Graphic>();
        _world.Runtime.EventSystem.RaycastAll(new Vector2(x, y), hits);
        var names = new List<string>();
        foreach (Graphic g in hits)
        {
            names.Add(g.Name);
        }

        return names;
    }

    /// <summary>
    /// The pointer is read during a frame, so the new position and button only take effect through
    /// the frame run here. A press is the change from up to down: further frames with the button
    /// held do not repeat it.
    /// </summary>
    private void Press(float x, float y)
    {
        _world.Pointer.Position = new Vector2(x, y);
        _world.Pointer.Down = true;
        _world.Frames(1);
    }

    /// <summary>
    /// Moves and lifts in the same frame, so the release happens at the new position with no frame
    /// of dragging in between.
    /// </summary>
    private void Release(float x, float y)
    {
        _world.Pointer.Position = new Vector2(x, y);
        _world.Pointer.Down = false;
        _world.Frames(1);
    }

    /// <summary>
    /// Within one canvas the hierarchy decides: a child lies over its parent, and a later sibling
    /// lies over an earlier one together with its children. That is why "Second" comes before
    /// "FirstChild".
    /// </summary>
    [Fact]
    public void Raycast_puts_the_higher_canvas_first_then_the_later_canvas_then_the_later_drawn_element()
    {
        // Created first, but its sorting order lifts it over everything else.
        Canvas popup = MakeCanvas("Popup", sortingOrder: 5);
        MakeImage("PopupPanel", popup.GameObject, 270, 480, 540, 960);

        Canvas hud = MakeCanvas("Hud");
        Image panel = MakeImage("Panel", hud.GameObject, 270, 480, 540, 960);
        Image first = MakeImage("First", panel.GameObject, 270, 480, 200, 200);
        MakeImage("FirstChild", first.GameObject, 270, 480, 50, 50);
        MakeImage("Second", panel.GameObject, 270, 480, 200, 200);

        // Same order as the HUD, made later: it draws over it.
        Canvas overlay = MakeCanvas("Overlay");
        MakeImage("OverlayBadge", overlay.GameObject, 270, 480, 20, 20);

        Assert.Equal(["PopupPanel", "OverlayBadge", "Second", "FirstChild", "First", "Panel"], HitNames(270, 480));
        // At x 350 the two images of 200 pixels, which span 170 to 370, are still hit.
        // "FirstChild" ends at 295 and "OverlayBadge" at 280, so both drop out and the rest keep
        // their order.
        Assert.Equal(["PopupPanel", "Second", "First", "Panel"], HitNames(350, 480));
    }

    /// <summary>
    /// The three rows make a canvas appear in different ways: created, its object activated, or its
    /// component enabled. In each, the very next hit test must see it, with no frame run in
    /// between.
    /// </summary>
    [Theory]
    [InlineData("made")]
    [InlineData("shown")]
    [InlineData("enabled")]
    public void A_canvas_that_comes_after_a_hit_test_takes_the_pointer_at_the_next(string how)
    {
        Canvas hud = MakeCanvas("Hud");
        MakeImage("Panel", hud.GameObject, 270, 480, 540, 960);
        // A hit test before the popup exists, so that a list of canvases kept from it would be out
        // of date below.
        Assert.Equal(["Panel"], HitNames(270, 480));

        Canvas popup;
        switch (how)
        {
            case "made":
                popup = MakeCanvas("Popup", sortingOrder: 5);
                MakeImage("Prompt", popup.GameObject, 270, 480, 100, 100);
                break;
            case "shown":
                popup = MakeCanvas("Popup", sortingOrder: 5);
                MakeImage("Prompt", popup.GameObject, 270, 480, 100, 100);
                popup.GameObject.SetActive(false);
                // Tested while hidden as well. Otherwise nothing would have looked at the scene in
                // that condition, and a result kept from before would not be noticed.
                Assert.Equal(["Panel"], HitNames(270, 480));
                popup.GameObject.SetActive(true);
                break;
            default:
                popup = MakeCanvas("Popup", sortingOrder: 5);
                MakeImage("Prompt", popup.GameObject, 270, 480, 100, 100);
                popup.Enabled = false;
                Assert.Equal(["Panel"], HitNames(270, 480));
                popup.Enabled = true;
                break;
        }

        Assert.Equal(["Prompt", "Panel"], HitNames(270, 480));
    }

    /// <summary>
    /// Each row switches off one thing and expects the hit to vanish at once. "nothing" matches no
    /// case in the switch and is the control: the same layout must then still be hit.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("object inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("not a raycast target", false)]
    [InlineData("graphic disabled", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("canvas object inactive", false)]
    [InlineData("canvas destroyed", false)]
    [InlineData("graphic destroyed", false)]
    [InlineData("outside any canvas", false)]
    public void Raycast_skips_elements_that_are_off_or_do_not_take_the_pointer(string spoiler, bool expectHit)
    {
        Canvas canvas = MakeCanvas("Canvas");
        Image panel = MakeImage("Panel", canvas.GameObject, 270, 480, 100, 100);
        // The panel covers the same area as the target. Taking it out of hit testing leaves the
        // target as the only possible hit, while the panel still serves as the parent to
        // deactivate.
        panel.raycastTarget = false;
        Image target = MakeImage("Target", panel.GameObject, 270, 480, 100, 100);

        // Hit before the change too, so what a hit test keeps for the next one is put to the test.
        Assert.Equal(["Target"], HitNames(270, 480));
        switch (spoiler)
        {
            case "object inactive":
                target.GameObject.SetActive(false);
                break;
            case "parent inactive":
                panel.GameObject.SetActive(false);
                break;
            case "not a raycast target":
                target.raycastTarget = false;
                break;
            case "graphic disabled":
                target.Enabled = false;
                break;
            case "canvas disabled":
                canvas.Enabled = false;
                break;
            case "canvas object inactive":
                canvas.GameObject.SetActive(false);
                break;
            case "canvas destroyed":
                _world.Scene.Destroy(canvas.GameObject);
                break;
            case "graphic destroyed":
                _world.Scene.Destroy(target);
                break;
            case "outside any canvas":
                // Without a parent the image is still active and enabled, but no canvas draws it,
                // so it cannot be hit.
                target.Transform.SetParent(null);
                break;
        }

        Assert.Equal(expectHit ? ["Target"] : [], HitNames(270, 480));
        // The yes-or-no query has to agree with the list from RaycastAll.
        Assert.Equal(expectHit, _world.Runtime.EventSystem.IsPointerOverUI(new Vector2(270, 480)));
    }

    /// <summary>
    /// The points lie just inside a corner of the element, or just past its right and top edges at
    /// 140 and 220. The point at y 760 is 200 counted from the top (960 - 200), so it would be hit
    /// only if y ran downwards.
    /// </summary>
    [Theory]
    // A 540 × 960 screen: canvas pixels are screen pixels, y counted up from the bottom.
    [InlineData(540, 960, 100, 200, true)]
    [InlineData(540, 960, 61, 181, true)]
    [InlineData(540, 960, 100, 760, false)] // where the element would be with y down
    [InlineData(540, 960, 145, 200, false)]
    [InlineData(540, 960, 100, 225, false)]
    // Twice the reference width: everything doubles.
    [InlineData(1080, 1920, 200, 400, true)]
    [InlineData(1080, 1920, 100, 200, false)]
    public void Raycast_works_in_screen_pixels_from_the_bottom_left(int screenWidth, int screenHeight, float x, float y, bool expectHit)
    {
        _world.Runtime.Screen.Width = screenWidth;
        _world.Runtime.Screen.Height = screenHeight;
        // On the 1080 × 1920 screen the scale is 1080 / 540 = 2, so the element covers x 120 to
        // 280 and y 360 to 440. (200, 400) is then its centre, and (100, 200) misses.
        Canvas canvas = MakeCanvas("Canvas");
        MakeImage("Target", canvas.GameObject, 100, 200, 80, 40); // covers x 60..140, y 180..220

        Assert.Equal(expectHit, _world.Runtime.EventSystem.IsPointerOverUI(new Vector2(x, y)));
    }

    /// <summary>
    /// An image 20 wide at x 100 ends at 110, so 118 misses it. At twice the scale it ends at 120
    /// and is hit, without a frame in between.
    /// </summary>
    [Fact]
    public void Raycast_grows_with_the_element_scale()
    {
        Canvas canvas = MakeCanvas("Canvas");
        Image target = MakeImage("Target", canvas.GameObject, 100, 100, 20, 20);
        Assert.False(_world.Runtime.EventSystem.IsPointerOverUI(new Vector2(118, 100)));

        target.Transform.LocalScale = new Vector2(2f, 2f);
        Assert.True(_world.Runtime.EventSystem.IsPointerOverUI(new Vector2(118, 100)));
    }

    // Button A at (100, 100) with a label child; button B at (300, 100); nothing at (300, 600).
    [Theory]
    [InlineData(100, 100, 100, 100, 1, 0)]
    [InlineData(100, 100, 110, 95, 1, 0)] // moved, but still over A
    [InlineData(100, 100, 100, 130, 1, 0)] // released over A's label
    [InlineData(100, 100, 300, 600, 0, 0)] // dragged off
    [InlineData(100, 100, 300, 100, 0, 0)] // dragged onto another button
    [InlineData(300, 600, 100, 100, 0, 0)] // pressed elsewhere, released over A
    [InlineData(300, 100, 300, 100, 0, 1)]
    public void A_click_needs_the_press_and_the_release_over_the_same_button(
        float pressX, float pressY, float releaseX, float releaseY, int expectedA, int expectedB)
    {
        Canvas canvas = MakeCanvas("Canvas");
        Image a = MakeImage("A", canvas.GameObject, 100, 100, 80, 40);
        Button buttonA = a.AddComponent<Button>();
        // The label spans y 120 to 140 and lies above the button, which ends at 120. A release at
        // (100, 130) is therefore over the label alone, and counts for A only because the label is
        // its child and has no handler of its own.
        MakeImage("Label", a.GameObject, 100, 130, 80, 20);
        Button buttonB = MakeImage("B", canvas.GameObject, 300, 100, 80, 40).AddComponent<Button>();
        int clicksA = 0;
        int clicksB = 0;
        buttonA.AddListener(() => clicksA++);
        buttonB.AddListener(() => clicksB++);

        Press(pressX, pressY);
        // The press alone must not click, whichever button it was on.
        Assert.Equal(0, clicksA + clicksB);
        Release(releaseX, releaseY);
        // Extra frames with the button up, so that a click delivered more than once would show in
        // the counts.
        _world.Frames(3);

        Assert.Equal(expectedA, clicksA);
        Assert.Equal(expectedB, clicksB);
    }

    [Fact]
    public void A_click_runs_the_wired_calls_in_order_then_the_listeners_once()
    {
        var journal = new List<string>();
        Canvas canvas = MakeCanvas("Canvas");
        Image image = MakeImage("Restart", canvas.GameObject, 100, 100, 80, 40);
        Button button = image.AddComponent<Button>();
        Component target = _world.Create("Controller").AddComponent<ClickTarget>();
        // These are the calls wired to the button as data. They run in list order and come before
        // the subscribers of Clicked.
        button.onClick =
        [
            new MethodCall(target, "SaveProgress", () => journal.Add("SaveProgress")),
            new MethodCall(target, "RestartLevel", () => journal.Add("RestartLevel")),
        ];
        button.Clicked += () => journal.Add("Clicked");
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match it.
        Action removed = () => journal.Add("removed listener");
        button.AddListener(removed);
        button.RemoveListener(removed);

        Press(100, 100);
        // The button counts as pressed from the press until the release, and is let go even though
        // the release also runs the click.
        Assert.True(button.IsPressed);
        Release(100, 100);
        Assert.False(button.IsPressed);
        _world.Frames(5);
        Assert.Equal(["SaveProgress", "RestartLevel", "Clicked"], journal);

        journal.Clear();
        // Switching off interactable silences the calls and the listeners but does not take the
        // image out of hit testing.
        button.interactable = false;
        Press(100, 100);
        Release(100, 100);
        Assert.Empty(journal);
        Assert.Equal(["Restart"], HitNames(100, 100)); // still blocks what lies behind it
    }

    /// <summary>
    /// Click delivers a full down, up and click to the object given, without a hit test and without
    /// a frame. It returns whether the object could take it: a hidden object and one with no
    /// handlers both give false.
    /// </summary>
    [Fact]
    public void A_click_by_code_reaches_every_handler_of_the_object_wherever_the_pointer_is_and_skips_a_hidden_one()
    {
        var journal = new List<string>();
        Canvas canvas = MakeCanvas("Canvas");
        Image image = MakeImage("Next", canvas.GameObject, 100, 100, 80, 40);
        image.AddComponent<PointerRecorder>().Journal = journal;
        Button button = image.AddComponent<Button>();
        button.AddListener(() => journal.Add("Clicked"));
        // Far from the button, so a delivery that depended on the pointer's position would reach
        // nothing.
        _world.Pointer.Position = new Vector2(500, 900);

        Assert.True(_world.Runtime.EventSystem.Click(image.GameObject));
        // The recorder was added before the button and hears the click first. After the sequence
        // the button must not be left pressed.
        Assert.Equal(["Next.down", "Next.up", "Next.click", "Clicked"], journal);
        Assert.False(button.IsPressed);

        journal.Clear();
        image.GameObject.SetActive(false);
        Assert.False(_world.Runtime.EventSystem.Click(image.GameObject));
        Assert.False(_world.Runtime.EventSystem.Click(_world.Create("Bare")));
        Assert.Empty(journal);
    }

    /// <summary>
    /// A hit on an element without handlers goes up to the nearest parent that has some, and stops
    /// there. The outer panel records too, so a press that bubbled too far would show up as "Outer"
    /// in the journal.
    /// </summary>
    [Fact]
    public void Pointer_events_bubble_to_the_nearest_parent_with_handlers_and_stay_with_it()
    {
        var journal = new List<string>();
        Canvas canvas = MakeCanvas("Canvas");
        Image outer = MakeImage("Outer", canvas.GameObject, 270, 480, 540, 960);
        Image card = MakeImage("Card", outer.GameObject, 100, 100, 100, 100);
        MakeImage("Icon", card.GameObject, 100, 100, 20, 20);
        // The badge covers 120 to 140 on both axes and so lies within the card, which covers 50 to
        // 150. It has its own handler, which makes it a separate target despite being a child.
        Image badge = MakeImage("Badge", card.GameObject, 130, 130, 20, 20);
        outer.AddComponent<PointerRecorder>().Journal = journal;
        card.AddComponent<PointerRecorder>().Journal = journal;
        badge.AddComponent<PointerRecorder>().Journal = journal;

        Press(100, 100); // on the icon, which has no handler: the card takes it, not the outer panel
        Release(100, 100);
        Assert.Equal(["Card.down", "Card.up", "Card.click"], journal);

        journal.Clear();
        Press(100, 100);
        Release(130, 130); // the badge handles itself, so this is not a release over the card
        Assert.Equal(["Card.down", "Card.up"], journal);

        journal.Clear();
        Press(130, 130);
        // Moved with the button held: the two frames over the outer panel give no event. The
        // release there goes to the badge alone, with no click, and the outer panel hears no up.
        _world.Pointer.Position = new Vector2(400, 800);
        _world.Frames(2);
        Release(400, 800); // up goes to the pressed element wherever the pointer is
        Assert.Equal(["Badge.down", "Badge.up"], journal);
    }

    /// <summary>
    /// Here an EventTrigger, not a recorder, is what makes the card a target. The panel behind it
    /// records into the same journal, so an event passed on to it would break the expected lists.
    /// </summary>
    [Fact]
    public void An_event_trigger_takes_the_pointer_on_its_element_and_runs_its_calls_then_its_subscribers()
    {
        var journal = new List<string>();
        Canvas canvas = MakeCanvas("Canvas");
        Image panel = MakeImage("Panel", canvas.GameObject, 270, 480, 540, 960);
        panel.AddComponent<PointerRecorder>().Journal = journal;
        Image card = MakeImage("Card", panel.GameObject, 100, 100, 100, 100);
        MakeImage("Icon", card.GameObject, 100, 100, 20, 20);
        EventTrigger trigger = card.AddComponent<EventTrigger>();
        Component target = _world.Create("Target").AddComponent<ClickTarget>();
        // For each kind of event the wired calls run before the subscribers added with +=, and
        // both finish before the next kind begins: "call up" and "up" come before "call click".
        trigger.onPointerDown = [new MethodCall(target, "Press", () => journal.Add("call down"))];
        trigger.onPointerUp = [new MethodCall(target, "Lift", () => journal.Add("call up"))];
        trigger.onPointerClick = [new MethodCall(target, "Open", () => journal.Add("call click"))];
        trigger.PointerDown += () => journal.Add("down");
        trigger.PointerUp += () => journal.Add("up");
        trigger.PointerClick += () => journal.Add("click");

        Press(100, 100); // over the icon: the trigger's card takes it, the panel behind hears nothing
        Release(100, 100);
        Assert.Equal(["call down", "down", "call up", "up", "call click", "click"], journal);

        journal.Clear();
        Press(100, 100);
        // The pointer is over the panel by now, yet the up still belongs to the card, and the
        // panel gets neither an up nor a click.
        Release(400, 800); // released off the card: no click
        Assert.Equal(["call down", "down", "call up", "up"], journal);
    }

    /// <summary>
    /// Uses a world of its own with rethrow off, so an exception in a handler goes to the log
    /// instead of ending the test.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_hear_the_press()
    {
        using var world = new TestWorld(rethrow: false);
        var journal = new List<string>();
        Canvas canvas = world.Create("Canvas").AddComponent<Canvas>();
        canvas.referenceWidth = 540f;
        canvas.referenceHeight = 960f;
        GameObject element = world.Create("Element", canvas.GameObject);
        element.Transform.LocalPosition = new Vector2(100, 100);
        element.AddComponent<Image>();
        PointerRecorder broken = element.AddComponent<PointerRecorder>();
        broken.Journal = journal;
        broken.ThrowOnDown = true;
        // A second recorder on the same object, added after the broken one, so it gets its turn
        // only if the exception does not end the round of handlers.
        element.AddComponent<PointerRecorder>().Journal = journal;

        world.Pointer.Position = new Vector2(100, 100);
        world.Pointer.Down = true;
        world.Frames(1);
        world.Pointer.Down = false;
        world.Frames(1);

        // Each event appears twice, once per recorder. The one that threw on the press still gets
        // its up and its click, so a failure does not take it out of the rest of the gesture.
        Assert.Equal(["Element.down", "Element.down", "Element.up", "Element.up", "Element.click", "Element.click"], journal);
        // The report names the component type, the method and the object, and includes the
        // exception's own message.
        Assert.Contains("PointerRecorder.OnPointerDown on 'Element'", world.LogText);
        Assert.Contains("broken handler", world.LogText);
    }
}
