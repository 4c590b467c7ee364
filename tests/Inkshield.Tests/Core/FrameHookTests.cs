using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Input;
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
        world.Runtime.MainThread.Post(() => heard.Add("posted"));

        world.Frames(1);

        Assert.Equal(["first advance", "second advance", "posted", "first pointer", "second pointer"], heard);
    }

    [Fact]
    public void A_hook_that_takes_the_pointer_leaves_the_button_up_for_the_game_and_the_hooks_after_it()
    {
        using var world = new TestWorld();
        var heard = new List<string>();
        var taker = new RecordingHook("taker", heard) { Takes = true };
        var after = new RecordingHook("after", heard);
        world.Runtime.AddFrameHook(taker);
        world.Runtime.AddFrameHook(after);
        world.Pointer.Position = new Vector2(100f, 100f);
        world.Pointer.Down = true;

        world.Frames(1);
        Assert.True(taker.SawDown);
        Assert.False(after.SawDown);
        Assert.False(world.Runtime.Pointer.PressedThisFrame);

        taker.Takes = false;
        world.Frames(1);
        Assert.True(after.SawDown);
        Assert.True(world.Runtime.Pointer.PressedThisFrame);
    }

    [Fact]
    public void Services_are_one_per_type_made_once_and_disposed_with_the_runtime_last_added_first()
    {
        var disposed = new List<string>();
        var world = new TestWorld();
        RuntimeServices services = world.Runtime.Services;
        Assert.Null(services.Find<Owned>());

        Owned made = services.GetOrAdd(static _ => new Owned("made"));
        Assert.Same(made, services.GetOrAdd(static _ => new Owned("again")));
        Assert.Same(made, services.Find<Owned>());
        Assert.Throws<InvalidOperationException>(() => services.Add(new Owned("second")));
        services.Add(new Other(disposed));
        made.Disposed = disposed;

        world.Dispose();
        Assert.Equal(["other", "made"], disposed);
    }

    private sealed class RecordingHook(string name, List<string> heard) : IFrameHook
    {
        public bool Takes { get; set; }

        public bool SawDown { get; private set; }

        public bool HasOverlay => false;

        public void Advance(float unscaledDelta) => heard.Add($"{name} advance");

        public bool CapturesPointer(in PointerSample sample, Screen screen)
        {
            heard.Add($"{name} pointer");
            SawDown = sample.PrimaryDown;
            return Takes && sample.PrimaryDown;
        }

        public void DrawOverlay(OverlayLayer layer, IOverlayPainter painter, Screen screen) =>
            throw new InvalidOperationException("A headless runtime draws no overlay.");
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
