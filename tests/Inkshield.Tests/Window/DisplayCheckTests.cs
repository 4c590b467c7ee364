using Inkshield.Engine.Backends.Raylib;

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
            Assert.False(File.Exists("never.png"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
