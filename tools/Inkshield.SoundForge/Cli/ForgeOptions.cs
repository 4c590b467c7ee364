/*
 * Reads the arguments in one left-to-right pass and gives up at the first one it cannot accept.
 * Parse returns either a record with a null error or null with the reason set, so a caller checks
 * the result before reading any option.
 */
namespace Inkshield.SoundForge.Cli;

/// <summary>The tool's command line: <c>[--out DIR] [--only NAME] [--help]</c>.</summary>
public sealed record ForgeOptions(string? OutputDirectory, string? Only, bool Help)
{
    public const string Usage = "usage: Inkshield.SoundForge [--out DIR] [--only NAME] [--help]";

    /// <summary>Parses the arguments, or returns null with a one-line reason in <paramref name="error"/>.</summary>
    public static ForgeOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? output = null;
        string? only = null;
        bool help = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so "--help bogus" still ends in an error.
                    help = true;
                    break;
                case "--out" or "--only":
                    // A next argument starting with "--" counts as a missing value: "--out --only
                    // tick" fails with "--out needs a value".
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{args[i]} needs a value";
                        return null;
                    }

                    if (args[i] == "--out")
                    {
                        // The increment steps past the value so the loop does not read it as an
                        // option; a repeated option keeps its last value.
                        output = args[++i];
                    }
                    else
                    {
                        only = args[++i];
                    }

                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }

        return new ForgeOptions(output, only, help);
    }
}
