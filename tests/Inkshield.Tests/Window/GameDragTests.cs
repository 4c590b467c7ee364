using System.Numerics;
using System.Runtime.InteropServices;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Window;

/// <summary>
/// A fast stroke in the game as a player plays it: its own process, level 1, the pointer moved and
/// pressed through the X server while the game cannot run a frame, and the line read back from what
/// the window shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameDragTests
{
    // The stroke turns a corner in open sky, clear of the buttons, the rock and the posts: right,
    // then down. A line made only of the positions the frames saw would cut the corner.
    private static readonly Vector2 s_press = new(110, 330);
    private static readonly Vector2 s_corner = new(290, 330);
    private static readonly Vector2 s_release = new(290, 510);

    // The drawn stroke is 0.3 m wide; the camera shows 16 m over the window's 960 pixels.
    private const float LineWidthPixels = 0.3f * 960f / 16f;

    private const int SigStop = 19;
    private const int SigCont = 18;

    private readonly WindowFixture _window;

    public GameDragTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_fast_drag_draws_a_line_from_its_press_point_round_its_corner_to_its_release_point()
    {
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName);
        ulong window = game.WaitForWindow(input);
        Assert.True(window != 0, "the game opened no window");

        // The level's opening fade is over and the stroke may start.
        Thread.Sleep(2000);
        (int x, int y) = input.Origin(window);
        input.MoveTo(x + (int)s_press.X, y + (int)s_press.Y);
        Thread.Sleep(200);
        (int R, int G, int B)[,] before = input.Capture(window, 0, 0, Screen.DefaultWidth, Screen.DefaultHeight);

        // 0.2 s: twenty motion events 10 ms apart, released at the last, while the game is held
        // still, as a frame that takes longer than the whole stroke would: it meets every event at once.
        Assert.Equal(0, Signal(game.Id, SigStop));
        input.Press();
        for (int step = 1; step <= 20; step++)
        {
            Thread.Sleep(10);
            Vector2 at = step <= 10 ? Vector2.Lerp(s_press, s_corner, step / 10f) : Vector2.Lerp(s_corner, s_release, (step - 10) / 10f);
            input.MoveTo(x + (int)at.X, y + (int)at.Y);
        }

        input.Release();
        Assert.Equal(0, Signal(game.Id, SigCont));
        Thread.Sleep(100);
        (int R, int G, int B)[,] after = input.Capture(window, 0, 0, Screen.DefaultWidth, Screen.DefaultHeight);

        bool[,] line = Darkened(before, after);
        (float start, _) = Reach(line, s_press, s_corner);
        (_, float end) = Reach(line, s_corner, s_release);
        Assert.True(MathF.Abs(start) <= LineWidthPixels, $"the line begins {start:0} px along the stroke from the press point");
        Assert.True(MathF.Abs(end - Vector2.Distance(s_corner, s_release)) <= LineWidthPixels, $"the line ends {end:0} px along its last leg, which is 180 px long");
        Assert.True(Near(line, s_corner) > 100, "the line cuts the stroke's corner");
    }

    // The pixels the stroke darkened: the drawn line is dark blue over a pale sky.
    private static bool[,] Darkened((int R, int G, int B)[,] before, (int R, int G, int B)[,] after)
    {
        var darkened = new bool[after.GetLength(0), after.GetLength(1)];
        for (int y = 0; y < after.GetLength(0); y++)
        {
            for (int x = 0; x < after.GetLength(1); x++)
            {
                (int R, int G, int B) was = before[y, x];
                (int R, int G, int B) now = after[y, x];
                darkened[y, x] = (was.R + was.G + was.B) - (now.R + now.G + now.B) > 150;
            }
        }

        return darkened;
    }

    // How far along the leg from a to b, measured from a, the darkened pixels within a line width of
    // its straight line reach, either way; what moves farther off (the pup looks round when the
    // stroke ends) is left out.
    private static (float First, float Last) Reach(bool[,] line, Vector2 a, Vector2 b)
    {
        Vector2 direction = Vector2.Normalize(b - a);
        float length = Vector2.Distance(a, b);
        float first = float.MaxValue;
        float last = float.MinValue;
        for (int y = 0; y < line.GetLength(0); y++)
        {
            for (int x = 0; x < line.GetLength(1); x++)
            {
                Vector2 offset = new Vector2(x, y) - a;
                float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
                float along = Vector2.Dot(offset, direction);
                if (line[y, x] && across <= LineWidthPixels && along >= -3 * LineWidthPixels && along <= length + (3 * LineWidthPixels))
                {
                    first = MathF.Min(first, along);
                    last = MathF.Max(last, along);
                }
            }
        }

        return (first, last);
    }

    private static int Near(bool[,] line, Vector2 point)
    {
        int count = 0;
        for (int y = 0; y < line.GetLength(0); y++)
        {
            for (int x = 0; x < line.GetLength(1); x++)
            {
                count += line[y, x] && Vector2.Distance(new Vector2(x, y), point) <= LineWidthPixels ? 1 : 0;
            }
        }

        return count;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);
}
