/*
 * Sends made-up key presses, pointer moves and focus changes to the shared window through
 * FakeInput, runs frames so that the host takes them in, and checks what the host then reports.
 * Everything that touches the host goes through the fixture's Run, which puts it on the window's
 * thread. xunit builds a new instance for each test, so the constructor prepares the scene and
 * pointer every time, and Dispose brings the window back to its default size for the next test.
 */
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>The window's own keys: F11 and Alt+Enter toggle fullscreen, Esc reaches the game and never quits.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowKeyTests : IDisposable
{
    /// <summary>
    /// X11 keysyms, the form FakeInput.Key takes; the game's side is read back with the engine's
    /// own Key values.
    /// </summary>
    private const uint F11 = 0xFFC8;
    private const uint Escape = 0xFF1B;
    private const uint Return = 0xFF0D;
    private const uint AltLeft = 0xFFE9;

    private readonly WindowFixture _window;
    private readonly FakeInput _input;

    public WindowKeyTests(WindowFixture window)
    {
        _window = window;
        _input = new FakeInput(window.DisplayName);
        _window.Show("Keys", scene => scene.CreateObject("Camera").AddComponent<Camera>());

        // Without a window manager the keyboard goes to the window under the pointer.
        _window.Run(host =>
        {
            _input.MoveToWindow(100, 100);
            Frames(host, 2);
        });
    }

    /// <summary>
    /// The window outlives this test, so a test that failed while fullscreen must not leave it that
    /// way for the next one.
    /// </summary>
    public void Dispose()
    {
        _window.Run(host =>
        {
            if (RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode))
            {
                RL.ToggleBorderlessWindowed();
            }

            WindowFixture.WaitForSize(host, Screen.DefaultWidth, Screen.DefaultHeight);
        });
        _input.Dispose();
    }

    [WindowFact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_picture_follows()
    {
        (int monitorWidth, int monitorHeight, Letterbox full, Letterbox back) = _window.Run(host =>
        {
            int width = RL.GetMonitorWidth(RL.GetCurrentMonitor());
            int height = RL.GetMonitorHeight(RL.GetCurrentMonitor());
            Tap(host, F11);
            WindowFixture.WaitForSize(host, width, height);
            Letterbox full = host.Letterbox;

            // Alt stays down around the whole tap, so both the press and the release of Return
            // happen with it held.
            _input.Key(AltLeft, true);
            Tap(host, Return);
            _input.Key(AltLeft, false);
            WindowFixture.WaitForSize(host, Screen.DefaultWidth, Screen.DefaultHeight);
            return (width, height, full, host.Letterbox);
        });

        // The picture keeps its 540:960 shape at full monitor height and is centred across. On a
        // 1600 x 1200 monitor it is 675 wide, which leaves (1600 - 675) / 2 = 462.5 on the left.
        Assert.Equal(monitorHeight, full.Height, 0.5f);
        Assert.Equal((monitorWidth - (monitorHeight * 540f / 960f)) / 2f, full.X, 0.5f);
        Assert.Equal(new Letterbox(0, 0, Screen.DefaultWidth, Screen.DefaultHeight), back);
    }

    [WindowFact]
    public void Escape_reaches_the_game_and_leaves_the_window_open()
    {
        (bool heldSeen, bool running) = _window.Run(host =>
        {
            _input.Key(Escape, true);
            Frames(host, 3);
            // Read before the release is sent, since afterwards the key would no longer be down.
            bool held = host.Runtime.Keyboard.IsDown(Key.Escape);
            _input.Key(Escape, false);
            Frames(host, 3);
            return (held, host.RunFrame());
        });

        Assert.True(heldSeen, "the game did not see Esc held");
        Assert.True(running, "Esc closed the window");
        Assert.False(_window.Run(host => host.CloseRequested));
    }

    [WindowFact]
    public void Losing_and_regaining_focus_become_background_and_foreground()
    {
        List<bool> heard = _window.Run(host =>
        {
            var changes = new List<bool>();
            ulong window = _input.WindowUnderPointer();
            Assert.NotEqual(0UL, window);
            // Focus is given before the handler is attached, so this first change is not recorded
            // and the list starts from a known state.
            _input.Focus(window);
            Frames(host, 3);
            host.Runtime.Focus.Changed += changes.Add;
            try
            {
                _input.Focus(0);
                Frames(host, 3);
                _input.Focus(window);
                Frames(host, 3);
            }
            finally
            {
                // The host is shared, so a handler left behind would go on hearing later tests.
                // Removal works because two delegates of the same method on the same list are
                // equal.
                host.Runtime.Focus.Changed -= changes.Add;
            }

            return changes;
        });

        Assert.Equal([false, true], heard);
    }

    /// <summary>
    /// Frames run between press and release, so the window sees the key down before it goes up.
    /// </summary>
    private void Tap(RaylibHost host, uint keysym)
    {
        _input.Key(keysym, true);
        Frames(host, 2);
        _input.Key(keysym, false);
        Frames(host, 2);
    }

    private static void Frames(RaylibHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The host's frame time is fixed, so this real pause gives the display time to deliver
            // events without changing the step the game sees.
            Thread.Sleep(15);
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    }
}
