/*
 * Feeds events into the pointer and key queues by hand, without a window, and checks how
 * successive Take calls share them out. One Take stands for one frame: it stops before a second
 * change of the same button or key and leaves the rest for later calls, so the tests queue
 * everything first and then step through the frames.
 */
using System.Numerics;
using Inkshield.Engine.Input;

namespace Inkshield.Tests.Window;

/// <summary>The window's events handed to frames: each frame sees at most one change of a button or key, in order.</summary>
public sealed class InputQueueTests
{
    /// <summary>
    /// Leaves positions unmapped, so expected values equal the queued ones.
    /// </summary>
    private static readonly Func<Vector2, Vector2> s_same = p => p;

    [Fact]
    public void A_click_within_one_frame_is_a_press_then_a_release_on_the_next_frame()
    {
        var queue = new PointerEventQueue();
        queue.Move(new Vector2(10, 20));
        queue.Button(true);
        queue.Button(false);
        queue.Button(true);
        queue.Button(false);
        var pointer = new Pointer();

        var seen = new List<string>();
        // Four button changes need four frames; the fifth finds the queue empty and must report
        // neither a press nor a release.
        for (int frame = 0; frame < 5; frame++)
        {
            pointer.Update(queue.Take(s_same));
            seen.Add($"{pointer.PressedThisFrame}/{pointer.ReleasedThisFrame}");
        }

        Assert.Equal(["True/False", "False/True", "True/False", "False/True", "False/False"], seen);
        Assert.Equal(new Vector2(10, 20), pointer.Position);
    }

    [Fact]
    public void A_stroke_starts_at_its_press_ends_at_its_release_and_keeps_every_motion_between()
    {
        var queue = new PointerEventQueue();
        queue.Move(new Vector2(0, 0));
        queue.Move(new Vector2(5, 0));
        queue.Button(true);
        queue.Move(new Vector2(6, 0));
        queue.Move(new Vector2(8, 0));
        queue.Button(false);
        queue.Move(new Vector2(30, 0));
        var pointer = new Pointer();

        // Motion before the press collapses to the press point: (0, 0) is dropped and the path
        // starts at (5, 0).
        pointer.Update(queue.Take(s_same));
        Assert.True(pointer.PressedThisFrame);
        Assert.Equal([new Vector2(5, 0)], pointer.Path);

        pointer.Update(queue.Take(s_same));
        Assert.True(pointer.ReleasedThisFrame);
        Assert.Equal([new Vector2(6, 0), new Vector2(8, 0)], pointer.Path);
        // The move to (30, 0) came after the release, so it must wait for the next frame and not
        // lengthen the stroke.
        Assert.Equal(new Vector2(8, 0), pointer.Position);

        pointer.Update(queue.Take(s_same));
        Assert.Equal([new Vector2(30, 0)], pointer.Path);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Positions_are_mapped_and_wheel_notches_add_up()
    {
        var queue = new PointerEventQueue();
        queue.Move(new Vector2(1, 2));
        queue.Wheel(1f);
        queue.Wheel(1f);
        PointerSample sample = queue.Take(p => p * 2f);

        Assert.Equal(new Vector2(2, 4), sample.ScreenPosition);
        Assert.Equal(2f, sample.Wheel);
        // With nothing new queued, the last raw position is mapped afresh; mapping the earlier
        // result again would give (4, 8).
        Assert.Equal(new Vector2(2, 4), queue.Take(p => p * 2f).ScreenPosition);
    }

    [Fact]
    public void A_key_tap_within_one_frame_is_seen_on_two_and_keys_keep_their_order()
    {
        var queue = new KeyEventQueue();
        var keyboard = new Keyboard();
        queue.Add(Key.LeftAlt, true);
        queue.Add(Key.Enter, true);
        queue.Add(Key.Enter, false);
        queue.Add(Key.LeftAlt, false);

        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            // The first Take applies both presses, as they are of different keys, and stops at
            // Enter's release because Enter has already changed. The second applies both releases.
            // The flags are read before EndFrame closes the frame.
            queue.Take(keyboard);
            seen.Add($"alt {keyboard.IsDown(Key.LeftAlt)} enter {keyboard.PressedThisFrame(Key.Enter)}/{keyboard.ReleasedThisFrame(Key.Enter)}");
            keyboard.EndFrame();
        }

        Assert.Equal(["alt True enter True/False", "alt False enter False/True", "alt False enter False/False"], seen);
    }
}
