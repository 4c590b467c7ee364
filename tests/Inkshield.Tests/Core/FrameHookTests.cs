/*
 * Covers how frame hooks fit into a frame and how the runtime keeps its services. RecordingHook
 * writes its calls to a list shared with the test, so the order of hooks and posted work can be
 * read back. Its Takes value decides who still sees the pointer's button: later hooks, the
 * interface or the game.
 */
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Input;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class FrameHookTests
{
    [Fact]
    public void Hooks_advance_first_in_the_frame_in_the_order_they_were_added()
    {
        using var world = new TestWorld();
        var heard = new List<string>();
        world.Runtime.AddFrameHook(new RecordingHook("first", heard));
        world.Runtime.AddFrameHook(new RecordingHook("second", heard));
        // Posted before the frame starts, yet it runs after both hooks advance and before either
        // is asked about the pointer.
        world.Runtime.MainThread.Post(() => heard.Add("posted"));

        world.Frames(1);

        Assert.Equal(["first advance", "second advance", "posted", "first pointer", "second pointer"], heard);
    }

    [Fact]
    public void A_hook_that_takes_the_pointer_leaves_the_button_up_for_the_game_and_the_hooks_after_it()
    {
        using var world = new TestWorld();
        var heard = new List<string>();
        var taker = new RecordingHook("taker", heard) { Takes = PointerCapture.All };
        var after = new RecordingHook("after", heard);
        world.Runtime.AddFrameHook(taker);
        world.Runtime.AddFrameHook(after);
        world.Pointer.Position = new Vector2(100f, 100f);
        world.Pointer.Down = true;

        world.Frames(1);
        // The taker sees the real button, while the hook added after it gets a sample with the
        // button already up.
        Assert.True(taker.SawDown);
        Assert.False(after.SawDown);
        Assert.False(world.Runtime.Pointer.PressedThisFrame);

        // The button is still held, but the game has not seen it go down yet, so releasing the
        // capture makes this frame count as the press.
        taker.Takes = PointerCapture.None;
        world.Frames(1);
        Assert.True(after.SawDown);
        Assert.True(world.Runtime.Pointer.PressedThisFrame);
    }

    /// <summary>
    /// None lets the press through to both, Interface gives it to the button but not to the world,
    /// and All withholds it from both.
    /// </summary>
    [Theory]
    [InlineData(PointerCapture.None, true, true)]
    [InlineData(PointerCapture.Interface, true, false)]
    [InlineData(PointerCapture.All, false, false)]
    public void A_hook_may_leave_the_button_to_the_interface_alone(PointerCapture capture, bool buttonClicked, bool worldPressed)
    {
        using var world = new TestWorld();
        world.Runtime.AddFrameHook(new RecordingHook("hook", []) { Takes = capture });
        GameObject canvas = world.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject face = world.Create("Button", canvas);
        face.Transform.Position = new Vector2(540f, 960f);
        // The face measures 1080 by 1920 so that the pointer lands on it; a press beside it would
        // give 0 clicks for every capture.
        face.AddComponent<Image>().size = new Vector2(1080f, 1920f);
        int clicks = 0;
        face.AddComponent<Button>().AddListener(() => clicks++);
        world.Pointer.Position = new Vector2(270f, 480f);

        world.Pointer.Down = true;
        world.Frames(1);
        // Read before the next frame, since the flag speaks of one frame only. The release then
        // gets a frame of its own to complete the click.
        bool pressed = world.Runtime.Pointer.PressedThisFrame;
        world.Pointer.Down = false;
        world.Frames(1);

        Assert.Equal(worldPressed, pressed);
        Assert.Equal(buttonClicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Services_are_one_per_type_made_once_and_disposed_with_the_runtime_last_added_first()
    {
        var disposed = new List<string>();
        // Not a using declaration, because disposing the world is the step under test.
        var world = new TestWorld();
        RuntimeServices services = world.Runtime.Services;
        Assert.Null(services.Find<Owned>());

        // The factory runs only if the type has no service yet, so the second call returns the
        // same object and "again" is never made.
        Owned made = services.GetOrAdd(static _ => new Owned("made"));
        Assert.Same(made, services.GetOrAdd(static _ => new Owned("again")));
        Assert.Same(made, services.Find<Owned>());
        // Unlike GetOrAdd, Add refuses a type that is already there.
        Assert.Throws<InvalidOperationException>(() => services.Add(new Owned("second")));
        services.Add(new Other(disposed));
        // The static factory cannot capture the list, so it is attached afterwards.
        made.Disposed = disposed;

        world.Dispose();
        // Other was added last and goes first, so a service can still use those added before it
        // while it is being disposed.
        Assert.Equal(["other", "made"], disposed);
    }

    private sealed class RecordingHook(string name, List<string> heard) : IFrameHook
    {
        public PointerCapture Takes { get; set; }

        public bool SawDown { get; private set; }

        public void Advance(float unscaledDelta) => heard.Add($"{name} advance");

        public PointerCapture CapturesPointer(in PointerSample sample, Screen screen)
        {
            heard.Add($"{name} pointer");
            SawDown = sample.PrimaryDown;
            // Takes has effect only while the button is down; with it up the hook claims nothing.
            return sample.PrimaryDown ? Takes : PointerCapture.None;
        }
    }

    private sealed class Owned(string name) : IDisposable
    {
        public List<string>? Disposed { get; set; }

        public void Dispose() => Disposed?.Add(name);
    }

    private sealed class Other(List<string> disposed) : IDisposable
    {
        public void Dispose() => disposed.Add("other");
    }
}
