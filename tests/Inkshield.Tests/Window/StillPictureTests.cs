using System.Diagnostics;
using System.Numerics;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// A picture that cannot change is not drawn again: a scene frozen as a paused level is, under a
/// button, shows no new frame for a second while the frame after a press arrives shows it; and a
/// window that lost the focus draws at most ten frames a second, however busy its scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StillPictureTests : IDisposable
{
    private static readonly TimeSpan s_second = TimeSpan.FromSeconds(1);

    private readonly WindowFixture _window;
    private readonly FakeInput _input;
    private readonly object _pause = new();
    private int _clicks;

    public StillPictureTests(WindowFixture window)
    {
        _window = window;
        _input = new FakeInput(window.DisplayName);
        _window.Show("Still", Build);
    }

    public void Dispose()
    {
        _input.Release();
        _window.Run(host =>
        {
            host.Runtime.Time.Pauses.Release(_pause);
            _input.Focus(_input.WindowOfProcess(Environment.ProcessId));
            Frames(host, 3);
        });
        _input.Dispose();
    }

    [WindowFact]
    public void A_paused_scene_draws_no_frame_for_a_second_and_shows_a_press_on_the_frame_after_it_arrives()
    {
        (long running, long paused, long pressed, bool darker) = _window.Run(host =>
        {
            // Running, the sparks move: every frame is a new picture.
            long before = host.Draws.PicturesShown;
            Frames(host, 5);
            long running = host.Draws.PicturesShown - before;

            host.Runtime.Time.Pauses.Hold(_pause);
            Frames(host, 2);
            before = host.Draws.PicturesShown;
            FramesFor(host, s_second);
            long paused = host.Draws.PicturesShown - before;

            (int R, int G, int B) idle = ButtonPixel(host);
            Vector2 origin = RL.GetWindowPosition();
            _input.MoveTo((int)origin.X + 270, (int)origin.Y + 480);
            _input.Press();
            before = host.Draws.PicturesShown;

            // The window takes its events at the end of a frame, so the press is seen by the frame
            // after the one that takes it: that frame must show it, and no frame before.
            Thread.Sleep(15);
            Assert.True(host.RunFrame());
            Assert.True(host.RunFrame());
            long pressed = host.Draws.PicturesShown - before;
            (int R, int G, int B) held = ButtonPixel(host);
            _input.Release();
            Frames(host, 2);
            return (running, paused, pressed, held.R + held.G + held.B < (idle.R + idle.G + idle.B) * 0.9);
        });

        Assert.Equal(5, running);
        Assert.Equal(0, paused);
        Assert.Equal(1, pressed);
        Assert.True(darker, "the frame after the press does not show the button pressed");
        Assert.Equal(1, _clicks);
    }

    [WindowFact]
    public void A_window_without_the_focus_draws_at_most_ten_frames_a_second()
    {
        (long focused, long away) = _window.Run(host =>
        {
            ulong window = _input.WindowOfProcess(Environment.ProcessId);
            Assert.NotEqual(0UL, window);
            _input.Focus(window);
            Frames(host, 3);
            long before = host.Draws.PicturesShown;
            Frames(host, 10);
            long focused = host.Draws.PicturesShown - before;

            _input.Focus(0);
            Frames(host, 2);
            before = host.Draws.PicturesShown;
            FramesFor(host, s_second);
            return (focused, host.Draws.PicturesShown - before);
        });

        Assert.Equal(10, focused);
        Assert.InRange(away, 5, FramePacer.AwayFrameRate + 1);
    }

    private static (int R, int G, int B) ButtonPixel(RaylibHost host)
    {
        var picture = new Picture(host.CapturePixels(out int w, out int h), w, h);
        return picture.At(200, 480);
    }

    private static void Frames(RaylibHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Thread.Sleep(5);
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    }

    private static void FramesFor(RaylibHost host, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Thread.Sleep(5);
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    }

    private void Build(Scene scene)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().orthographicSize = 8f;

        // Sparks that keep coming and flying while scaled time runs.
        GameObject sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector2(0f, 4f);
        ParticleSystem particles = sparks.AddComponent<ParticleSystem>();
        particles.looping = true;
        particles.emissionRate = 60f;
        particles.startSpeed = 2f;
        particles.startLifetime = 2f;

        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject face = scene.CreateObject("Button", canvas.Transform);
        face.Transform.LocalPosition = new Vector2(540f, 960f);
        Image image = face.AddComponent<Image>();
        image.size = new Vector2(400f, 300f);
        image.color = new Color(0.2f, 0.6f, 1f);
        face.AddComponent<Button>().AddListener(() => _clicks++);
    }
}
