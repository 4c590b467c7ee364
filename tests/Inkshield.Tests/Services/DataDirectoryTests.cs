/*
 * Pins the order in which DataDirectory.Resolve picks a directory: command line,
 * INKSHIELD_DATA_DIR, an absolute XDG_DATA_HOME with "inkshield" appended, then the platform
 * default. Empty counts as unset. The settings reach Resolve through a lookup delegate, so no row
 * touches the process's real environment.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

public sealed class DataDirectoryTests
{
    // "home" marks the expected value as the platform's default under the HOME (or LOCALAPPDATA)
    // handed in, which is never the real one.
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, "", "/xdg", "/xdg/inkshield")]
    [InlineData(null, null, "/xdg", "/xdg/inkshield")]
    [InlineData(null, null, "", "home")]
    [InlineData(null, null, null, "home")]
    [InlineData(null, null, "relative/xdg", "home")]
    [InlineData("relative/cli", "/env", null, "relative/cli")]
    [InlineData(null, "relative/env", null, "relative/env")]
    public void TheFirstSettingThatIsSetWins(string? commandLine, string? inkshieldDataDir, string? xdgDataHome, string expected)
    {
        // The GUID makes a home that does not exist yet, so the final check can tell whether
        // Resolve created anything below it.
        string home = Path.Combine(Path.GetTempPath(), "someone-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string?>
        {
            ["INKSHIELD_DATA_DIR"] = inkshieldDataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = home,
            ["LOCALAPPDATA"] = Path.Combine(home, "AppData", "Local"),
        };

        string resolved = DataDirectory.Resolve(commandLine, name => env.GetValueOrDefault(name));

        // GetFullPath turns a relative choice such as "relative/cli" into a path under the current
        // directory, and gives "/cli" a drive on Windows.
        string expectedPath = expected == "home" ? PlatformDefault(home) : Path.GetFullPath(expected);
        Assert.Equal(expectedPath, resolved);
        Assert.True(Path.IsPathFullyQualified(resolved), resolved);
        Assert.False(Directory.Exists(resolved), "Resolve must not create the directory");
    }

    /// <summary>
    /// Must agree with the HOME and LOCALAPPDATA values the test hands in; only the Windows branch
    /// corresponds to LOCALAPPDATA.
    /// </summary>
    private static string PlatformDefault(string home)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(home, "AppData", "Local", "inkshield");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "inkshield");
        }

        return Path.Combine(home, ".local", "share", "inkshield");
    }
}
