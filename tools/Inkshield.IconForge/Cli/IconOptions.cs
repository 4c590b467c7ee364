/*
 * Turns the tool's arguments into a record in one pass from left to right, giving up with null and
 * a reason at the first one it cannot accept.
 */
namespace Inkshield.IconForge.Cli;

/// <summary>The tool's command line: <c>[--out DIR] [--help]</c>.</summary>
public sealed record IconOptions(string? OutputDirectory, bool Help)
{
    public const string Usage = "usage: Inkshield.IconForge [--out DIR] [--help]";

    /// <summary>Parses the arguments, or returns null with a one-line reason in <paramref name="error"/>.</summary>
    public static IconOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? output = null;
        bool help = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    // The scan goes on, so a bad argument after --help is still an error.
                    help = true;
                    break;
                case "--out":
                    // "--out --help" counts as a missing value, not as a folder named "--help".
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--out needs a value";
                        return null;
                    }

                    // Steps past the value so it is not read as an argument; a repeated --out
                    // overrides the earlier one.
                    output = args[++i];
                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }

        return new IconOptions(output, help);
    }
}
