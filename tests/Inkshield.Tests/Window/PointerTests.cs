using System.Numerics;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// Clicks sent through the X server to a window resized to a landscape shape, where the portrait
/// picture sits between bars: the press must reach the button drawn under it, and nothing else.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerTests : IDisposable
{
    // A 900 × 600 window shows the 540 × 960 picture 600 high and 337.5 wide, from x = 281.25.
    private const int WindowWidth = 900;
    private const int WindowHeight = 600;

    private readonly WindowFixture _window;
    private readonly FakeInput _pointer;
    /// <summary>
    /// Raised by the button's listener. xUnit makes a new instance for each test case, so it starts
    /// at 0.
    /// </summary>
    private int _clicks;

    public PointerTests(WindowFixture window)
    {
        _window = window;
        _pointer = new FakeInput(window.DisplayName);
        _window.Run(host =>
        {
            host.SetWindowSize(WindowWidth, WindowHeight);
            WindowFixture.WaitForSize(host, WindowWidth, WindowHeight);
        });
        _window.Show("Pointer", Build);
    }

    public void Dispose()
    {
        _pointer.Release();
        _pointer.Dispose();
        _window.Run(host =>
        {
            host.SetWindowSize(Screen.DefaultWidth, Screen.DefaultHeight);
            WindowFixture.WaitForSize(host, Screen.DefaultWidth, Screen.DefaultHeight);
        });
    }

    // The button covers canvas 340..740 × 810..1110: screen 170..370 × 405..555, window 387.5..512.5 × 253..347.
    [WindowTheory]
    [InlineData(450, 300, true)]
    [InlineData(505, 300, true)]
    [InlineData(450, 260, true)]
    [InlineData(525, 300, false)] // just right of the button
    [InlineData(450, 360, false)] // just below it
    [InlineData(100, 300, false)] // on the left bar
    [InlineData(850, 300, false)] // on the right bar
    public void A_click_reaches_the_button_drawn_under_it(int windowX, int windowY, bool hits)
    {
        Letterbox box = _window.Run(host => host.Letterbox);
        Assert.Equal(281.25f, box.X, 0.5f);
        Assert.Equal(600f, box.Height, 0.5f);

        Click(windowX, windowY, out Vector2 seen);

        Vector2 expected = box.WindowToScreen(new Vector2(windowX, windowY), Screen.DefaultWidth, Screen.DefaultHeight);
        // One window pixel is 1 / 0.625 = 1.6 screen pixels, so the tolerance stays just under one
        // window pixel.
        Assert.Equal(expected.X, seen.X, 1.5f);
        Assert.Equal(expected.Y, seen.Y, 1.5f);
        Assert.Equal(hits ? 1 : 0, _clicks);
    }

    [WindowFact]
    public void A_held_button_looks_pressed_until_released()
    {
        (int R, int G, int B) before = ButtonPixel();
        _window.Run(host =>
        {
            _pointer.MoveToWindow(450, 300);
            _pointer.Press();
            Frames(host, 3);
        });
        (int R, int G, int B) held = ButtonPixel();
        _window.Run(host =>
        {
            _pointer.Release();
            Frames(host, 3);
        });
        (int R, int G, int B) after = ButtonPixel();

        Assert.True(held.R + held.G + held.B < (before.R + before.G + before.B) * 0.9, $"held {held} is not darker than {before}");
        Assert.Equal(before, after);
        Assert.Equal(1, _clicks);
    }

    [WindowTheory]
    [InlineData(3)]
    [InlineData(-1)]
    public void The_mouse_wheel_reaches_the_pointer_as_notches_away_from_the_player(int notches)
    {
        float turned = _window.Run(host =>
        {
            _pointer.MoveToWindow(450, 200);
            Frames(host, 2);
            // All the notches between two frames: every one of them counts, not only the last.
            for (int i = 0; i < Math.Abs(notches); i++)
            {
                _pointer.WheelNotch(away: notches > 0);
            }

            float sum = 0f;
            for (int frame = 0; frame < 3; frame++)
            {
                Frames(host, 1);
                sum += host.Runtime.Pointer.WheelDelta;
            }

            return sum;
        });

        Assert.Equal(notches, turned);
    }

    private (int R, int G, int B) ButtonPixel() => _window.Run(host =>
    {
        var picture = new Picture(host.CapturePixels(out int w, out int h), w, h);

        // Inside the button, away from its label and edges.
        return picture.At(190, 480);
    });

    private void Click(int windowX, int windowY, out Vector2 seen)
    {
        seen = _window.Run(host =>
        {
            _pointer.MoveToWindow(windowX, windowY);
            Frames(host, 2);
            _pointer.Press();
            Frames(host, 2);
            Vector2 position = host.Runtime.Pointer.Position;
            bool held = host.Runtime.Pointer.IsHeld;
            _pointer.Release();
            Frames(host, 2);
            Assert.True(held, "the press did not reach the window");
            return position;
        });
    }

    private static void Frames(RaylibHost host, int count)
    {
        // Events reach raylib when it polls at the end of a frame; allow the X server a moment.
        for (int i = 0; i < count; i++)
        {
            Thread.Sleep(15);
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    }

    private void Build(Scene scene) => ButtonScene.Build(scene, new Vector2(400f, 300f), () => _clicks++);
}
