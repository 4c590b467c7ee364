/*
 * Prints the version line from GameVersion, whose number falls back to "0.0.0" when the assembly
 * carries none.
 */
using Inkshield.Cli;

namespace Inkshield.Commands;

public sealed class VersionCommand : ICommand
{
    public string Name => "version";

    public string Summary => "print the game's version and which kind of build this is";

    public string Usage => """
        usage: inkshield --version   (or: inkshield version)

        Prints one line: the game's version and whether this build is natively compiled
        ("native", the build players get) or run by the .NET runtime ("JIT").
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Built only for its handling of the arguments, with both option lists empty; no value is
        // read from it.
        _ = new ArgumentReader(Name, args, [], []);
        stdout.WriteLine($"inkshield {GameVersion.Number} ({GameVersion.Build} build)");
        return 0;
    }
}
