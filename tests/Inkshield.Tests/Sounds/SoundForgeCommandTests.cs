/*
 * Runs the sound tool's command line in-process, with a temporary folder as its working directory
 * and string writers in place of the console. The tests then judge it by exit code, by what it
 * printed and by which files appeared. Each test gets a new folder, since xUnit builds a new
 * instance per test, and Dispose removes it.
 */
using Forge = Inkshield.SoundForge.Program;

namespace Inkshield.Tests.Sounds;

public sealed class SoundForgeCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("soundforge-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Only_writes_the_one_named_sound_into_the_given_folder()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The relative "sounds" has to resolve against the passed _dir, where the assertions below
        // look, and the folder does not exist beforehand.
        int code = Forge.Run(["--out", "sounds", "--only", "tick"], _dir, stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        Assert.Equal(["tick.wav"], Directory.GetFiles(Path.Combine(_dir, "sounds")).Select(Path.GetFileName));
        Assert.Contains("tick.wav", stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal(1, WavReader.Read(File.ReadAllBytes(Path.Combine(_dir, "sounds", "tick.wav"))).Format);
    }

    /// <summary>
    /// The third row shows that a following option is not swallowed as a value: "--only --out x"
    /// complains about --only.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--only", "boom" }, "no sound named 'boom'")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--only", "--out", "x" }, "--only needs a value")]
    [InlineData(new[] { "--loud" }, "unknown argument '--loud'")]
    public void A_bad_argument_gets_one_line_and_exit_2_and_writes_nothing(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Forge.Run(args, _dir, stdout, stderr);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Help_lists_every_sound()
    {
        var stdout = new StringWriter();

        Assert.Equal(0, Forge.Run(["--help"], _dir, stdout, new StringWriter()));
        Assert.Contains("storyblock", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("--only NAME", stdout.ToString(), StringComparison.Ordinal);
    }
}
