namespace Inkshield.Tests.Cli;

/// <summary>play's own options are checked before any window opens, so a bad one needs no display.</summary>
public sealed class PlayArgumentTests
{
    [Theory]
    [InlineData(new[] { "play", "--level-file", "no-such-level.json" }, "play: level file 'no-such-level.json' does not exist")]
    [InlineData(new[] { "play", "--level", "2", "--level-file", "x.json" }, "play: give --level N or --level-file F, not both")]
    public void A_level_file_that_cannot_be_taken_in_is_one_line_and_exit_2(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Equal("", stdout.ToString());
        Assert.Contains(message, Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n')), StringComparison.Ordinal);
    }
}
