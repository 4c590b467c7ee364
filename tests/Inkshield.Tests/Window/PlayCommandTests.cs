using System.Runtime.InteropServices;
using Inkshield.Backends.Raylib;
using Inkshield.Tests.Packaging;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>
/// The game window as a player meets it, in a process of its own: Esc does not end it, the window's
/// close button does, with exit code 0, and so do a quit signal and the window taken away from
/// outside; the console shows only warnings and errors, the log file all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayCommandTests
{
    private const uint Escape = 0xFF1B;

    private static readonly (int R, int G, int B) s_pauseCard = Picture.Hex("#f7f9fc");

    private readonly WindowFixture _window;

    public PlayCommandTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Esc_leaves_the_game_running_and_the_close_button_quits()
    {
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName);
        ulong window = game.WaitForWindow(input);
        Assert.True(window != 0, "the game opened no window");

        // The desktop groups the window under the menu entry's icon by this class.
        Assert.Equal(DesktopEntry.Read(Repository.PathOf(DesktopEntry.File))["StartupWMClass"], input.ClassOf(window));
        Thread.Sleep(500);

        // Esc in a level opens the pause menu: its card covers the sky left of its buttons.
        (int x, int y) = OnPicture(input.SizeOf(window), 215, 960);
        (int R, int G, int B) sky = input.PixelAt(window, x, y);
        Assert.False(Picture.Near(sky, s_pauseCard, 12), $"the level shows {sky} where the pause card will be");
        input.Focus(window);
        input.Key(Escape, true);
        Thread.Sleep(100);
        input.Key(Escape, false);
        Assert.True(
            SpinWait.SpinUntil(() => Picture.Near(input.PixelAt(window, x, y), s_pauseCard, 12), TimeSpan.FromSeconds(10)),
            $"Esc did not reach the game: no pause menu, {input.PixelAt(window, x, y)} at ({x}, {y})");
        Assert.False(game.WaitForExit(TimeSpan.Zero), "Esc ended the game");

        input.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the close button did not end the game");
        Assert.Equal(0, game.ExitCode);

        // The launch, run while the window opened, chose the level: the window's first picture was its.
        string[] logged = game.LogLines();
        string shown = Assert.Single(logged, l => l.Contains(RaylibHost.NextSceneShownLine, StringComparison.Ordinal));
        Assert.Contains("'Game' shown", shown, StringComparison.Ordinal);
        Assert.Contains(logged, l => l.StartsWith("[info] ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Console, l => l.StartsWith("[info] ", StringComparison.Ordinal));
        Assert.DoesNotContain(logged, l => l.StartsWith("[error] ", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_quit_signal_closes_the_game_as_the_close_button_does(int signal)
    {
        using var game = new GameProcess(_window.DisplayName, "--verbose");
        Assert.True(game.WaitForConsole(RaylibHost.NextSceneShownLine, TimeSpan.FromSeconds(60)), "the game showed no scene");

        Assert.Equal(0, Kill(game.Id, signal));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), $"signal {signal} did not end the game");
        Assert.Equal(0, game.ExitCode);

        // The info lines wait in the log's buffer until a flush: only an orderly close writes them.
        Assert.Contains(game.LogLines(), l => l.Contains(RaylibHost.NextSceneShownLine, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "prefs.json")));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_destroyed_from_outside_or_its_display_gone_ends_the_game_as_its_close_button_does(bool displayGone)
    {
        // The display that goes away is one of the test's own; a destroyed window can use the shared one.
        using var own = displayGone ? new VirtualDisplay(own: true) : null;
        string display = own?.Name ?? _window.DisplayName;
        using var game = new GameProcess(display);
        using (var input = new FakeInput(display))
        {
            ulong window = game.WaitForWindow(input);
            Assert.True(window != 0, "the game opened no window");
            Thread.Sleep(500);
            if (!displayGone)
            {
                input.DestroyWindow(window);
            }
        }

        own?.Dispose();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game kept running without its window");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.LogLines(), l => l.Contains(WindowLoss.LostLine, StringComparison.Ordinal));
    }

    // A point of the game's 1080 x 1920 picture, in the pixels of a window that letterboxes it.
    private static (int X, int Y) OnPicture((int Width, int Height) window, int x, int y)
    {
        float scale = MathF.Min(window.Width / 1080f, window.Height / 1920f);
        float left = (window.Width - (1080f * scale)) / 2f;
        float top = (window.Height - (1920f * scale)) / 2f;
        return ((int)(left + (x * scale)), (int)(top + (y * scale)));
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
