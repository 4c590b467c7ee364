/*
 * Checks what is reported when an X display is missing, silent or without OpenGL. It does so at
 * three levels: DisplayCheck.Problem with a made-up environment, Program.Run in this process with
 * DISPLAY replaced, and the game as a child process against an Xvfb server started here. Problem
 * gives null for a usable display and otherwise the message that the command writes to stderr
 * before it ends with code 1.
 */
using System.Diagnostics;
using Inkshield.Backends.Raylib;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>
/// Without a display the window commands must stop with one clear line, never reach raylib's
/// InitWindow (which takes the process down). In the window collection because it changes DISPLAY.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests
{
    private readonly WindowFixture _window;

    public DisplayCheckTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowTheory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "Wayland without Xwayland")]
    [InlineData(":4999", null, "':4999' does not answer")]
    public void A_missing_or_silent_display_is_named_with_the_way_out(string? display, string? wayland, string reason)
    {
        // The variables come through the lookup, so these cases leave the environment of the
        // process alone.
        string? problem = DisplayCheck.Problem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.NotNull(problem);
        Assert.StartsWith("no display found", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", problem, StringComparison.Ordinal);
    }

    [WindowFact(NamesTheSkipReason = true)]
    public void The_display_the_tests_use_answers() =>
        Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? _window.DisplayName : null));

    [WindowTheory]
    [InlineData("play")]
    [InlineData("shot", "--scene", "Demo", "--out", "never.png")]
    public void Window_commands_exit_1_with_one_line_when_no_display_answers(params string[] args)
    {
        // DISPLAY belongs to the whole process, so its value is kept and restored in the finally
        // block. If it was unset, null is saved, and setting null removes the variable again.
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":4999");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Run(args, stdout, stderr);

            Assert.Equal(1, code);
            string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string line = Assert.Single(lines);
            Assert.Contains("no display found", line, StringComparison.Ordinal);
            Assert.Contains("xvfb-run -a", line, StringComparison.Ordinal);
            // The shot command has to stop before it writes its picture.
            Assert.False(File.Exists("never.png"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [WindowTheory]
    [InlineData("no GLX", 200, "has no OpenGL (its GLX extension is missing)", "-screen", "0", "640x480x24", "-extension", "GLX")]
    [InlineData("8-bit colour", 230, "has no OpenGL", "-screen", "0", "640x480x8")]
    [InlineData("15-bit colour is enough", 260, null, "-screen", "0", "640x480x15")]
    public void A_display_that_gives_no_gl_window_is_named_before_raylib_opens_one(string what, int firstNumber, string? problem, params string[] server)
    {
        // A number of its own for each case: the check remembers the displays that answered.
        string xvfb = VirtualDisplay.FindXvfb()!;
        // Takes the first free number of 30. The cases start 30 apart, at 200, 230 and 260, so
        // their ranges do not overlap, and First throws if a range has no free number.
        int number = Enumerable.Range(firstNumber, 30).First(VirtualDisplay.IsFree);
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // For the first case this gives ":200 -screen 0 640x480x24 -extension GLX -nolisten tcp"
        // if 200 is free.
        foreach (string arg in (string[])[$":{number}", .. server, "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(arg);
        }

        using Process display = Process.Start(start)!;
        // Both streams are redirected, so they must be read: a server that fills a pipe nobody
        // empties would block. The text itself is not needed.
        display.ErrorDataReceived += static (_, _) => { };
        display.OutputDataReceived += static (_, _) => { };
        display.BeginErrorReadLine();
        display.BeginOutputReadLine();
        try
        {
            string name = $":{number}";
            var clock = Stopwatch.StartNew();
            // The socket file shows that the server has begun to listen. After 20 seconds the wait
            // ends regardless, and the assertions below decide.
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(50);
            }

            string? found = DisplayCheck.Problem(variable => variable == "DISPLAY" ? name : null);
            // A case without an expected problem is done once the display is accepted. Only
            // refused displays go on to start the game.
            if (problem is null)
            {
                Assert.True(found is null, $"{what}: {found}");
            }
            else
            {
                Assert.Contains($"the X display '{name}' {problem}", found, StringComparison.Ordinal);
                Assert.Contains("xvfb-run -a", found, StringComparison.Ordinal);

                // The game itself, which raylib used to take down with a segfault here.
                (int code, _, string err) = GameCommand.Run(["play"], TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = name });
                Assert.Equal(1, code);
                // The child must print the check's own message and nothing else, so the two texts
                // are compared whole.
                Assert.Equal($"inkshield: {found}\n", err);
            }
        }
        finally
        {
            // Disposing a Process only lets go of it and leaves the server running, so it is
            // killed here even when an assertion failed.
            display.Kill();
            display.WaitForExit(5000);
        }
    }
}
