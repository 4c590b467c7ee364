using System.Numerics;
using Inkshield.Engine.Input;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>Keys, focus and canvas anchors: the engine side of what the window feeds in.</summary>
public sealed class InputStateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Writes what its Update sees of the space bar: held / pressed this frame / released this frame.</summary>
    private sealed class KeyWatcher : Inkshield.Engine.Core.Component
    {
        public List<string> Seen = new();

        protected internal override void Update()
        {
            Keyboard keys = Runtime.Keyboard;
            Seen.Add($"{keys.IsDown(Key.Space)}/{keys.PressedThisFrame(Key.Space)}/{keys.ReleasedThisFrame(Key.Space)}");
        }
    }

    [Fact]
    public void A_key_is_pressed_on_its_first_frame_held_after_and_released_once()
    {
        KeyWatcher watcher = _world.Create("Watcher").AddComponent<KeyWatcher>();
        Keyboard keys = _world.Runtime.Keyboard;
        foreach (bool down in (bool[])[true, true, false, false])
        {
            keys.Set(Key.Space, down);
            _world.Frames(1);
        }

        Assert.Equal(["True/True/False", "True/False/False", "False/False/True", "False/False/False"], watcher.Seen);
        Assert.False(keys.IsDown(Key.Enter));
    }

    [Fact]
    public void Focus_changes_are_announced_once_each()
    {
        AppFocus focus = _world.Runtime.Focus;
        var heard = new List<bool>();
        focus.Changed += heard.Add;

        focus.Report(true);
        focus.Report(false);
        focus.Report(false);
        focus.Report(true);

        Assert.Equal([false, true], heard);
        Assert.True(focus.HasFocus);
    }

    [Theory]
    // On a square screen the 1080-wide canvas shows 1080 × 1080 of its 1920 height: 840 fewer.
    [InlineData(0.5f, 0.5f, 540f, 960f - 420f)]
    [InlineData(0.5f, 1f, 540f, 960f - 840f)]
    [InlineData(0f, 0f, 540f, 960f)]
    public void An_element_keeps_its_distance_to_its_anchor_when_the_canvas_shows_less(float anchorX, float anchorY, float x, float y)
    {
        _world.Runtime.Screen.Width = 540;
        _world.Runtime.Screen.Height = 540;
        Canvas canvas = _world.Create("Canvas").AddComponent<Canvas>();
        Image panel = _world.Create("Panel", canvas.GameObject).AddComponent<Image>();
        panel.Transform.LocalPosition = new Vector2(540f, 960f);
        panel.anchor = new Vector2(anchorX, anchorY);
        Image badge = _world.Create("Badge", panel.GameObject).AddComponent<Image>();
        badge.anchor = new Vector2(1f, 1f); // ignored: the panel it sits on decides

        Assert.Equal(new Vector2(1080f, 1080f), canvas.Size);
        Assert.Equal(new Vector2(x, y), canvas.RectOf(panel).Center);
        Assert.Equal(new Vector2(x, y), canvas.RectOf(badge).Center);

        // The picture of the reference's own shape shows the layout as authored, whatever its anchor.
        _world.Runtime.Screen.Height = 960;
        Assert.Equal(new Vector2(540f, 960f), canvas.RectOf(panel).Center);
    }
}
