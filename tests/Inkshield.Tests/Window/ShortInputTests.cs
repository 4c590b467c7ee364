using System.Numerics;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Window;

/// <summary>
/// Input shorter than a frame, sent through the X server while the frames come ten a second: a
/// 5 ms click and a 5 ms key tap both fall between two frames, and a fast drag moves far between
/// two of them. None of it may be lost.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShortInputTests : IDisposable
{
    private const uint LetterR = 0x0072;

    // A 10 fps frame: the host's frames are run by hand, this far apart.
    private const int FrameMilliseconds = 100;

    private readonly WindowFixture _window;
    private readonly FakeInput _input;
    private int _clicks;
    private Recorder? _recorder;

    public ShortInputTests(WindowFixture window)
    {
        _window = window;
        _input = new FakeInput(window.DisplayName);
        _window.Show("ShortInput", Build);
    }

    public void Dispose()
    {
        _input.Release();
        _input.Dispose();
    }

    [WindowFact]
    public void Every_5_ms_click_presses_the_button()
    {
        int clicks = _window.Run(host =>
        {
            _input.MoveToWindow(270, 480);
            SlowFrames(host, 2);
            for (int i = 0; i < 20; i++)
            {
                _input.Press();
                Thread.Sleep(5);
                _input.Release();
                SlowFrames(host, 2);
            }

            // The window hands over what came during a frame at its end; the last release is the next frame's.
            SlowFrames(host, 1);
            return _clicks;
        });

        Assert.Equal(20, clicks);
    }

    [WindowFact]
    public void Every_5_ms_key_tap_is_seen_pressed_and_released()
    {
        (int pressed, int released) = _window.Run(host =>
        {
            _input.MoveToWindow(100, 100);
            SlowFrames(host, 2);
            _recorder!.Clear();
            for (int i = 0; i < 20; i++)
            {
                _input.Key(LetterR, true);
                Thread.Sleep(5);
                _input.Key(LetterR, false);
                SlowFrames(host, 2);
            }

            SlowFrames(host, 1);
            return (_recorder.KeyPresses, _recorder.KeyReleases);
        });

        Assert.Equal(20, pressed);
        Assert.Equal(20, released);
    }

    [WindowFact]
    public void A_fast_drag_reaches_the_frames_from_its_press_point_to_its_release_point()
    {
        // 180 window pixels in 0.2 s, one motion event every 10 ms: two frames see the whole stroke.
        (Vector2 press, Vector2 release, List<Vector2> seen, int frames) = _window.Run(host =>
        {
            _input.MoveToWindow(180, 700);
            SlowFrames(host, 2);
            _recorder!.Clear();
            _input.Press();
            for (int step = 1; step <= 20; step++)
            {
                Thread.Sleep(10);
                _input.MoveToWindow(180 + (step * 9), 700 - (step * 9));
            }

            _input.Release();
            SlowFrames(host, 3);
            Letterbox box = host.Letterbox;
            Vector2 from = box.WindowToScreen(new Vector2(180, 700), Screen.DefaultWidth, Screen.DefaultHeight);
            Vector2 to = box.WindowToScreen(new Vector2(360, 520), Screen.DefaultWidth, Screen.DefaultHeight);
            return (from, to, _recorder.HeldPath, _recorder.HeldFrames);
        });

        Assert.InRange(frames, 1, 3);
        Assert.True(Vector2.Distance(press, seen[0]) < 1.5f, $"the stroke began at {seen[0]}, pressed at {press}");
        Assert.True(Vector2.Distance(release, seen[^1]) < 1.5f, $"the stroke ended at {seen[^1]}, released at {release}");
        Assert.InRange(seen.Count, 15, 22);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].X > seen[i - 1].X && Vector2.Distance(seen[i], seen[i - 1]) < 15f, $"point {i} at {seen[i]} after {seen[i - 1]}");
        }
    }

    private static void SlowFrames(RaylibHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Thread.Sleep(FrameMilliseconds);
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    }

    private void Build(Scene scene)
    {
        ButtonScene.Build(scene, new Vector2(300f, 200f), () => _clicks++);
        _recorder = scene.CreateObject("Recorder").AddComponent<Recorder>();
    }

    /// <summary>What the frames saw: the pointer's path while held (press to release) and the R key's changes.</summary>
    private sealed class Recorder : Component
    {
        public List<Vector2> HeldPath { get; } = new();

        public int HeldFrames { get; private set; }

        public int KeyPresses { get; private set; }

        public int KeyReleases { get; private set; }


        public void Clear()
        {
            HeldPath.Clear();
            HeldFrames = 0;
            KeyPresses = 0;
            KeyReleases = 0;
        }

        protected internal override void Update()
        {
            Pointer pointer = Runtime.Pointer;
            if (pointer.IsHeld || pointer.ReleasedThisFrame)
            {
                HeldFrames += pointer.IsHeld ? 1 : 0;
                HeldPath.AddRange(pointer.Path);
            }

            Keyboard keys = Runtime.Keyboard;
            KeyPresses += keys.PressedThisFrame(Key.R) ? 1 : 0;
            KeyReleases += keys.ReleasedThisFrame(Key.R) ? 1 : 0;
        }
    }
}
