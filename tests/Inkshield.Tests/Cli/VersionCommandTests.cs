/*
 * Runs the version command through Program and compares its output with the Version element of
 * Directory.Build.props. Reading that file during the test means a new version number needs no
 * edit here, and Single makes the tests fail if the element is missing or doubled.
 */
using System.Xml.Linq;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Cli;

public sealed class VersionCommandTests
{
    [Theory]
    [InlineData("--version")]
    [InlineData("version")]
    public void Prints_the_repository_version_and_the_build_on_one_line(string verb)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run([verb], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        // A StringWriter ends lines the platform's way, so the line ending is evened out before
        // the exact comparison.
        Assert.Equal($"inkshield {DeclaredVersion()} (JIT build)\n", stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void An_argument_after_it_is_refused_with_exit_2()
    {
        var stderr = new StringWriter();

        Assert.Equal(2, Program.Run(["--version", "--full"], new StringWriter(), stderr));
        Assert.Contains("unknown option '--full'", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_title_names_the_version()
    {
        Assert.Equal($"Inkshield {DeclaredVersion()}", GameVersion.WindowTitle);
    }

    /// <summary>The one place the version is written.</summary>
    internal static string DeclaredVersion() =>
        XDocument.Load(Repository.PathOf("Directory.Build.props")).Descendants("Version").Single().Value;
}
